/*
 * Plays the game's lobby against a relay with a second client, relay.Other, as the opponent. A
 * change made on one side reaches the other only after some time, so the tests act, wait with
 * Until for the state they need, and then assert. OpenLobby is the common start, and the tests
 * press the lobby's own buttons from there. Entries of the player list are found by actor number,
 * entries of the room list by room name.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Online;
using Racer.Services.Realtime;

namespace Racer.Game.Tests.Online;

public sealed class LobbyOverRelayTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own relay and clients.
    /// </summary>
    private readonly RelayGameFixture relay = new();

    public void Dispose() => relay.Dispose();

    private VX_LumenLobbyManager OpenLobby()
    {
        relay.ConnectGame();
        relay.World.Scenes.LoadScene(MultiplayerScenes.BuildIndex);
        var lobby = VX_LumenLobbyManager.Instance!;
        // Being in the relay's lobby and showing the room list are separate events, and the tests
        // need both.
        relay.Until(() => relay.GameClient.InLobby && lobby.ShownPanel == lobby.roomListPanel);
        return lobby;
    }

    [Fact]
    public void The_lobby_lists_rooms_joins_one_and_shows_both_players_with_their_state()
    {
        var lobby = OpenLobby();
        // Set before the room exists, so the guest finds the host's level, car and wins on
        // joining.
        relay.Other.SetPlayerProperties(new Dictionary<string, object> { ["level"] = 7, ["car"] = "Falcon", ["win"] = 3 });
        relay.Other.CreateRoom("hosted", new Dictionary<string, object> { ["scene"] = "HighwayNight", ["roomID"] = "4321" });
        relay.Until(() => lobby.roomListEntries.ContainsKey("hosted"));
        var line = lobby.roomListEntries["hosted"].GetComponent<VX_UI_RoomListLine>()!;
        // One player present out of two places.
        Assert.Equal("1/2", line.RoomStatus!.Value);
        Assert.Equal("4321", line.RoomNumberText!.Value);
        Assert.Equal("HighwayNight", line.MapNameText!.Value);
        Assert.True(line.JoinRoomButton!.Interactable);

        line.JoinRoomButton.OnClick.Invoke();
        // The actor number is waited for as well, because it is the key to the game's own line
        // further down.
        relay.Until(() => lobby.ShownPanel == lobby.playerListPanel && lobby.playerListEntries.Count == 2 && relay.GameClient.ActorNumber != 0);
        // Joining takes over the room's scene as the stored choice, so the guest will load the
        // host's map.
        Assert.Equal("HighwayNight", Racer.Engine.Prefs.PrefStore.GetString("SelectedScene"));
        var host = lobby.playerListEntries[relay.Other.ActorNumber];
        Assert.Equal(relay.Other.NickName, host.PlayerNameText!.Value);
        Assert.Equal("7", host.PlayerLevelText!.Value);
        Assert.Equal("Falcon", host.playerCarText!.Value);
        Assert.Equal("3", host.playerWinText!.Value);
        // The guest never sees the start button or a kick button.
        Assert.False(lobby.startGameButton!.Object.ActiveSelf);
        Assert.All(lobby.playerListEntries.Values, l => Assert.False(l.kickButton!.ActiveSelf));

        lobby.ReadyButton();
        relay.Until(() => lobby.playerListEntries[relay.GameClient.ActorNumber].isPlayerReady);
        Assert.Equal("MP_Ready", lobby.playerListEntries[relay.GameClient.ActorNumber].playerReadyText!.Entry);
        // The same button takes the ready state back, and the list entry must follow.
        lobby.ReadyButton();
        relay.Until(() => !lobby.playerListEntries[relay.GameClient.ActorNumber].isPlayerReady);

        // The host leaves: the game becomes the host, alone, with the start button shown but not usable.
        relay.Other.LeaveRoom();
        // The new role and the shortened list may arrive in either order, so both are awaited
        // before the button is checked.
        relay.Until(() => relay.GameClient.IsMasterClient && lobby.playerListEntries.Count == 1);
        Assert.True(lobby.startGameButton.Object.ActiveSelf);
        Assert.False(lobby.startGameButton.Interactable);
        Assert.True(lobby.modeInformer!.ActiveSelf);
    }

    [Fact]
    public void Quick_match_without_an_open_room_creates_one_and_the_host_starts_when_both_are_ready()
    {
        var lobby = OpenLobby();
        // The stored scene is what a newly created room takes, as the check on Room.Scene shows.
        Racer.Engine.Prefs.PrefStore.SetString("SelectedScene", "HighwaySunset");
        lobby.QuickMatchingButton();
        relay.Until(() => relay.GameClient.InRoom && lobby.ShownPanel == lobby.playerListPanel);
        Assert.Equal("HighwaySunset", relay.GameClient.Room!.Scene);
        relay.Other.JoinRoom(relay.GameClient.Room.Name);
        relay.Until(() => lobby.playerListEntries.Count == 2 && relay.Other.InRoom);
        // The host's line for the guest carries the kick button; the host's own does not.
        Assert.True(lobby.playerListEntries[relay.Other.ActorNumber].kickButton!.ActiveSelf);
        Assert.False(lobby.playerListEntries[relay.GameClient.ActorNumber].kickButton!.ActiveSelf);

        // The other client has no lobby screen here, so it reports itself ready through the player
        // property.
        relay.Other.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        relay.Until(() => lobby.playerListEntries[relay.Other.ActorNumber].isPlayerReady);
        Assert.False(lobby.startGameButton!.Interactable);   // a ready guest with an unready host
        lobby.ReadyButton();
        // Both players are ready only now, and the button becomes usable.
        relay.Until(() => lobby.startGameButton.Interactable);
        lobby.StartGameButton();
        // The start has to show on both sides: the game has its race handler, and the guest is
        // told to load the scene.
        relay.Until(() => Racer.Game.Race.VX_GamePlayHandler.Instance is not null && relay.Other.IsLoadingScene);
        Assert.Equal("HighwaySunset", relay.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_disconnect_the_player_asked_for_is_not_retried_until_they_try_again()
    {
        var lobby = OpenLobby();
        lobby.DisconnectButton();
        relay.Until(() => relay.GameClient.State == RelayClientState.Disconnected && lobby.retryButton!.ActiveSelf);
        // Nothing can be awaited when the point is that nothing happens, so an automatic retry
        // gets half a second to show itself.
        relay.Settle(0.5f);
        Assert.Equal(RelayClientState.Disconnected, relay.GameClient.State);
        // The expected text comes from the world's own localisation, so the check holds in
        // whichever language is active.
        Assert.Equal(Racer.Engine.Localisation.LocalisationService.Of(relay.World).Get("mp.status.disconnected"), lobby.connectionStatusText!.Value);

        // Trying again needs the backend session, which this test stands in for.
        relay.GameClient.Connect("127.0.0.1", relay.Backend.RelayPort, () => relay.GameToken);
        // Back in the lobby, the retry button must be hidden again.
        relay.Until(() => relay.GameClient.InLobby && lobby.ShownPanel == lobby.roomListPanel && !lobby.retryButton!.ActiveSelf);
    }
}
