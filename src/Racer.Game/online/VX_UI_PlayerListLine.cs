/*
 * Displays one player's data in the room's player list and passes a kick request on to the lobby
 * manager. Register binds the line to an actor and resets its ready state, after which the setters
 * fill in the remaining texts; widgets that are not assigned are skipped.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

using Racer.Game.UI;

namespace Racer.Game.Online;

/// <summary>One player of the room: level, name, car, wins and ready state, and the host's kick button.</summary>
internal sealed class VX_UI_PlayerListLine : Component
{
    public Text? PlayerLevelText;
    public Text? PlayerNameText;
    public Text? playerCarText;
    public Text? playerWinText;
    public LocalizedText? playerReadyText;
    public Image? playerReadyImage;
    public SceneObject? kickButton;
    /// <summary>
    /// Despite the names, these two are colours that tint playerReadyImage.
    /// </summary>
    public Color readySprite = Theme.Good;
    public Color unReadySprite = Theme.Bad;
    public string playerName = "";
    public int actorNumber;
    public bool isPlayerReady;

    /// <summary>
    /// Hidden on enabling until Register decides, so Register has to run after the line is enabled.
    /// </summary>
    protected override void OnEnable() => kickButton?.SetActive(false);

    /// <summary>Binds the line to a player; the host sees a kick button on the other player's line.</summary>
    public void Register(int actorNumber, string nickName)
    {
        this.actorNumber = actorNumber;
        playerName = nickName;
        if (PlayerNameText is not null) PlayerNameText.Value = nickName;
        SetPlayerReady(false);
        var client = LumenNetwork.Client;
        // If the host is actor 1, the line of actor 2 gets the button and the host's own does not.
        // Without a client it stays hidden.
        kickButton?.SetActive(client is { IsMasterClient: true } && actorNumber != client.ActorNumber);
    }

    public void SetPlayerLevel(int level) => Set(PlayerLevelText, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetPlayerCar(string carName) => Set(playerCarText, carName);

    public void SetPlayerWin(int winCount) => Set(playerWinText, winCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetPlayerReady(bool playerReady)
    {
        isPlayerReady = playerReady;
        playerReadyText?.SetEntry(playerReady ? "MP_Ready" : "MP_NotReady");
        if (playerReadyImage is not null) playerReadyImage.Color = playerReady ? readySprite : unReadySprite;
    }

    public void KickPlayer()
    {
        // An empty name means the line is not bound to a player yet, so the click is ignored.
        if (playerName != "") VX_LumenLobbyManager.Instance?.KickPlayerPanel(actorNumber, playerName);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
