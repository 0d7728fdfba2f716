/*
 * Runs the lobby's rooms from choosing one to starting the race. The button methods mostly open a
 * panel and send a request through the relay client without waiting for a result; the On...
 * methods take the outcomes, choose the next panel and redraw. The player list is rebuilt from the
 * client's room, while the room list is drawn from cachedRoomList, which is merged update by
 * update. CheckButtonsInRoom judges readiness from the lines in playerListEntries, so those lines
 * must be current before it runs.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Services.Realtime;

using Racer.Game.UI;

namespace Racer.Game.Online;

// Rooms: the list, creating and joining, the players, ready and start, kicking and leaving.
internal sealed partial class VX_LumenLobbyManager
{
    public void QuickMatchingButton()
    {
        EnsureLobby();
        OpenMenu(joinRandomRoomPanel);
        // Remembers that this join is a quick match, so that OnJoinFailed can answer a lack of
        // open rooms by creating one. Set before the request, and cleared by either a join or a
        // failure.
        randomJoin = true;
        client?.JoinRandomRoom();
    }

    public void CreateRoomMenuButton()
    {
        EnsureLobby();
        OpenMenu(createRoomPanel);
    }

    public void ShowRoomsButton()
    {
        EnsureLobby();
        OpenMenu(roomListPanel);
    }

    public void JoinLobby() => EnsureLobby();

    public void BackButton()
    {
        OpenMenu(loginPanel);
        ConnectMasterServer();
    }

    public void LeaveRoom()
    {
        // Does nothing outside a room. The change of panel is left to OnLeftRoom.
        if (client is { InRoom: true }) client.LeaveRoom();
    }

    public void LeaveLobby()
    {
        if (client is { InLobby: true }) client.LeaveLobby();
    }

    /// <summary>Disconnects; a disconnect the player asked for is not retried.</summary>
    public void DisconnectButton() => client?.Disconnect();

    /// <summary>Creates a room on the selected race map, named from the room name field.</summary>
    /// <summary>The distance a long race asks for before a lead can win, metres.</summary>
    public const int LongRaceMetres = 1000;

    /// <summary>The create-room choice of a long race.</summary>
    public bool longRace;

    public void CreateRoomButton()
    {
        OpenMenu(creatingRoomPanel);
        targetGameplaySceneName = PrefStore.GetString(PrefKeys.SelectedScene);
        var name = roomNameInput?.Value.Trim() ?? "";
        // A missing field or a name of blanks only falls back to a random one, from Room_0 to
        // Room_9999, as the upper bound is exclusive and the number is not padded.
        if (name.Length == 0) name = "Room_" + Random.Shared.Next(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var properties = new Dictionary<string, object>
        {
            ["scene"] = targetGameplaySceneName,
            ["roomID"] = Random.Shared.Next(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // Only a long race carries this property; without it RelayRaceNetwork.MinDistance gives 0.
        // The value must stay an int, because that reader tests for the type and takes anything
        // else as 0.
        if (longRace) properties[Racer.Services.Realtime.RelayWire.MinDistanceProperty] = LongRaceMetres;
        client?.CreateRoom(name, properties);
    }

    private void OnJoinFailed(RelayFailure failure)
    {
        // Only a quick match that found no open room goes on to create one, using the selected map
        // and the room name field. A failed join of another kind, or a quick match failing for
        // another reason, ends at the room list.
        if (randomJoin && failure == RelayFailure.NoOpenRoom)
        {
            randomJoin = false;
            CreateRoomButton();
            return;
        }
        randomJoin = false;
        EnsureLobby();
        OpenMenu(roomListPanel);
    }

    private void OnCreateFailed(RelayFailure failure)
    {
        EnsureLobby();
        OpenMenu(roomListPanel);
    }

    private void OnJoinedRoom()
    {
        randomJoin = false;
        if (client?.Room is not { } room) return;
        // Clears the stored bots choice on entering a room, so the first press of BotButton turns
        // bots on instead of undoing a choice left from an earlier room.
        PrefStore.SetInt(PrefKeys.Bots, 0);
        client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = false });
        OpenMenu(playerListPanel);
        RebuildPlayers();
        if (selectedMapText is not null) selectedMapText.Value = room.Scene;
        // The room's map replaces the player's own stored selection, so a guest's next created
        // room starts from this map unless another is picked.
        PrefStore.SetString(PrefKeys.SelectedScene, room.Scene);
        if (selectedRoomID is not null) selectedRoomID.Value = room.Properties.GetValueOrDefault("roomID") as string ?? "";
        if (selectedRoomText is not null) selectedRoomText.Value = room.Name;
    }

    private void OnLeftRoom()
    {
        client?.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = false });
        ClearPlayerListView();
        // Still connected means the player only left the room and goes on as after connecting;
        // otherwise the connection is gone too and the connecting panel is shown.
        if (client is { IsConnectedAndReady: true }) OnConnected();
        else OpenMenu(connectingPanel);
    }

    private void OnPlayerEnteredOrLeft(RelayPlayer player) => RebuildPlayers();

    private void OnMasterChanged(int master) => RebuildPlayers();

    /// <summary>
    /// Ignores which player and which properties changed and copies the ready flag of each player
    /// in the room onto an existing line. Level, car and wins are written only when the list is
    /// rebuilt.
    /// </summary>
    private void OnPlayerPropertiesUpdate(RelayPlayer player, IReadOnlyDictionary<string, object> changes)
    {
        if (client?.Room is not { } room) return;
        foreach (var p in room.Players)
            if (playerListEntries.TryGetValue(p.ActorNumber, out var line)) line.SetPlayerReady(p.Ready);
        CheckButtonsInRoom();
    }

    private void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changes) => CheckButtonsInRoom();

    /// <summary>
    /// The old lines go first because UpdatePlayerListView only adds. With no room the list ends up
    /// empty, and the buttons are still brought up to date.
    /// </summary>
    private void RebuildPlayers()
    {
        ClearPlayerListView();
        playersInRoom.Clear();
        if (client?.Room is { } room) playersInRoom.AddRange(room.Players);
        UpdatePlayerListView(playersInRoom);
        CheckButtonsInRoom();
    }

    public void UpdatePlayerListView(IReadOnlyList<RelayPlayer> players)
    {
        if (playerListEntryTemplate is null || playerListContent is null) return;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var obj = SceneObject.Instantiate(playerListEntryTemplate, playerListContent);
            PlaceLine(obj, i);
            var line = obj.GetComponent<VX_UI_PlayerListLine>()!;
            line.Register(p.ActorNumber, p.NickName);
            line.SetPlayerReady(p.Ready);
            // Level, car and wins are optional: a property that is absent or of another type
            // leaves that part of the line as the template has it.
            if (p.Properties.GetValueOrDefault("level") is int level) line.SetPlayerLevel(level);
            if (p.Properties.GetValueOrDefault("car") is string car) line.SetPlayerCar(car);
            if (p.Properties.GetValueOrDefault("win") is int win) line.SetPlayerWin(win);
            playerListEntries[p.ActorNumber] = line;
        }
    }

    private static void PlaceLine(SceneObject obj, int index)
    {
        if (obj.GetComponent<RectTransform>() is not { } rect) return;
        rect.AnchoredPosition = new Vector2(0f, -index * (rect.SizeDelta.Y + LineGap));
    }

    public void ClearPlayerListView()
    {
        foreach (var line in playerListEntries.Values) SceneObject.Destroy(line.Object);
        playerListEntries.Clear();
    }

    /// <summary>Start is offered to the host only, and only with a full room where everyone is ready.</summary>
    public void CheckButtonsInRoom()
    {
        var room = client?.Room;
        int count = room?.Players.Count ?? 0;
        modeInformer?.SetActive(count < 2);
        if (client is { IsMasterClient: true } && room is not null)
        {
            startGameButton?.Object.SetActive(true);
            // With "bots" set the host may start alone: the bot takes the second place.
            bool allReady = count == room.MaxPlayers || room.Properties.GetValueOrDefault("bots") is true && count == 1;
            // The host's own line counts as well, so a host alone with bots must still be ready.
            // In a full room of two, allReady starts true and one unready line makes it false;
            // lines named WaitingPlayer are skipped.
            foreach (var line in playerListEntries.Values)
                if (line.PlayerNameText?.Value != WaitingPlayer) allReady &= line.isPlayerReady;
            if (startGameButton is not null)
            {
                Kit.Restyle(startGameButton, allReady ? ButtonStyle.Confirm : ButtonStyle.Secondary);
                startGameButton.Interactable = allReady;
            }
        }
        else startGameButton?.Object.SetActive(false);
        bool ready = client?.LocalProperties.GetValueOrDefault("Ready") is true;
        if (readyOnImage?.Object.GetComponent<Button>() is { } readyButton)
            Kit.Restyle(readyButton, ready ? ButtonStyle.Secondary : ButtonStyle.Confirm);
    }

    public void ReadyButton()
    {
        if (client is not { InRoom: true }) return;
        // A missing property counts as not ready, so the first press publishes true.
        bool ready = client.LocalProperties.GetValueOrDefault("Ready") is true;
        client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = !ready });
    }

    /// <summary>The host starts the race; the relay checks the room again and loads the map for both.</summary>
    public void StartGameButton()
    {
        if (client is not { IsMasterClient: true, Room: { } room }) return;
        OpenMenu(joiningPanel);
        // Uses the room's scene and not this client's stored selection, so a host who did not
        // create the room still starts the room's map.
        client.LoadScene(room.Scene);
    }

    /// <summary>Flips the bots toggle, stored and published as the room's "bots" property.</summary>
    public void BotButton()
    {
        int bots = PrefStore.GetInt(PrefKeys.Bots) == 0 ? 1 : 0;
        PrefStore.SetInt(PrefKeys.Bots, bots);
        // Published as a bool because CheckButtonsInRoom and VX_LumenHandler both test it with "is
        // true"; the stored 0 or 1 would not match.
        client?.SetRoomProperties(new Dictionary<string, object> { ["bots"] = bots == 1 });
    }

    public void KickPlayerPanel(int actorNumber, string playerName)
    {
        // Only remembers the target and asks for confirmation; KickPlayer later sends this actor
        // number.
        kickPlayerActor = actorNumber;
        kickPlayerName = playerName;
        if (kickPlayerText is not null) kickPlayerText.Value = playerName;
        kickPlayerPanel?.SetActive(true);
    }

    /// <summary>Confirms the kick; the relay removes the player when the call comes from the host.</summary>
    public void KickPlayer()
    {
        client?.Call(RelayWire.LobbyViewId, RelayWire.KickRpc, RelayTarget.All, false, kickPlayerActor);
        kickPlayerPanel?.SetActive(false);
    }

    public void CancelKick() => kickPlayerPanel?.SetActive(false);

    private void OnRoomListUpdate(IReadOnlyList<RelayRoomInfo> rooms)
    {
        ClearRoomListView();
        UpdateCachedRoomList(rooms);
        UpdateRoomListView();
    }

    public void UpdateCachedRoomList(IReadOnlyList<RelayRoomInfo> rooms)
    {
        foreach (var r in rooms)
        {
            // Rooms the update does not mention are kept. With A and B cached, an update holding B
            // closed and C open leaves A and C. The name is the key, so a repeated room replaces
            // its earlier entry.
            if (r.Open && r.Visible && !r.RemovedFromList) cachedRoomList[r.Name] = r;
            else cachedRoomList.Remove(r.Name);
        }
    }

    public void UpdateRoomListView()
    {
        // Set before the template check, so the hint follows the cache even when no lines can be
        // drawn.
        emptyRoomListHint?.SetActive(cachedRoomList.Count == 0);
        if (roomListEntryTemplate is null || roomListContent is null) return;
        int i = 0;
        foreach (var r in cachedRoomList.Values)
        {
            var obj = SceneObject.Instantiate(roomListEntryTemplate, roomListContent);
            PlaceLine(obj, i++);
            var line = obj.GetComponent<VX_UI_RoomListLine>()!;
            line.Initialize(r.Name, r.Scene, (byte)r.PlayerCount, (byte)r.MaxPlayers);
            if (r.RoomId is { } id) line.SetRoomID(id);
            roomListEntries[r.Name] = obj;
        }
    }

    /// <summary>
    /// Removes the drawn lines only; cachedRoomList stays, since the next update is merged into it.
    /// </summary>
    public void ClearRoomListView()
    {
        foreach (var obj in roomListEntries.Values) SceneObject.Destroy(obj);
        roomListEntries.Clear();
    }
}
