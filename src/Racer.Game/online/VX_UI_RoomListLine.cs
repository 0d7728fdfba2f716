/*
 * Shows a room's name, map and occupancy, and joins it on a click. Initialize fills the line and
 * decides whether it is open; Join then sends the request and shows the joining panel, while the
 * outcome reaches the lobby manager through the client's events.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

using Racer.Game.UI;

namespace Racer.Game.Online;

/// <summary>One open room of the lobby's list, with its join button.</summary>
internal sealed class VX_UI_RoomListLine : Component
{
    public Image? roomNumberUI;
    public Text? RoomNumberText;
    public Text? RoomNameText;
    public Text? MapNameText;
    public Text? RoomStatus;
    public Button? JoinRoomButton;
    public LocalizedText? joinLabel;
    public Color joinBG = Theme.Good;
    public Color fullBG = Theme.Track;
    public string roomName = "";

    /// <summary>
    /// Join reads roomName at the click, so Initialize may run after this or again later.
    /// </summary>
    protected override void Awake() => JoinRoomButton?.OnClick.AddListener(Join);

    public void Initialize(string roomName, string mapName, byte currentPlayers, byte maxPlayers)
    {
        this.roomName = roomName;
        // A random label from 0 to 99, unrelated to the room itself; SetRoomID replaces it.
        if (RoomNumberText is not null) RoomNumberText.Value = Random.Shared.Next(0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (RoomNameText is not null) RoomNameText.Value = roomName;
        if (MapNameText is not null) MapNameText.Value = mapName;
        // With room for 2, one player shows "1/2" and two show "Full" with the button disabled.
        bool open = currentPlayers < maxPlayers;
        if (RoomStatus is not null) RoomStatus.Value = open ? $"{currentPlayers}/{maxPlayers}" : "Full";
        if (roomNumberUI is not null) roomNumberUI.Color = open ? Theme.Field : Theme.Ground;
        if (JoinRoomButton is not null)
        {
            JoinRoomButton.Interactable = open;
            if (JoinRoomButton.Object.GetComponent<Image>() is { } image) image.Color = open ? joinBG : fullBG;
        }
        joinLabel?.SetEntry(open ? "joinroom" : "fullroom");
    }

    public void SetRoomID(string roomID)
    {
        if (RoomNumberText is not null) RoomNumberText.Value = roomID;
    }

    private void Join()
    {
        var client = LumenNetwork.Client;
        if (client is null) return;
        // The lobby is left before the join request is sent.
        if (client.InLobby) client.LeaveLobby();
        client.JoinRoom(roomName);
        VX_LumenLobbyManager.Instance?.OpenMenu(VX_LumenLobbyManager.Instance.joiningPanel);
    }
}
