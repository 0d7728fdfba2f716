/*
 * Runs the game's connection and account code against a live server and checks the outcome from
 * both ends. A BackendRig plays the game, stepped by the test until its requests finish, while a
 * separate client from the fixture prepares or reads what the server holds. NewRig puts a recorder
 * around the real HTTP factory, so tests can also check what was written and in which order. The
 * tests share one server and its stored data, so each of them takes new random device ids. Loaded
 * values are read from the static RacerPlayerData and RacerBaseData, and are only meaningful after
 * the rig has loaded.
 */
using System.Net;
using System.Net.Sockets;
using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Game.Platform;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Backend;

/// <summary>The game's backend logic against the real server over loopback.</summary>
public sealed class RealServerTests(RealServerFixture backend) : IClassFixture<RealServerFixture>
{
    /// <summary>
    /// With no retries a failing request shows up as one failure instead of being repeated out of
    /// sight; five seconds is the limit for a single slow answer.
    /// </summary>
    private static readonly BackendClientOptions QuickClient = new() { Timeout = TimeSpan.FromSeconds(5), Retries = 0 };

    /// <summary>
    /// Uses QuickClient when no options are given. The recorder is returned beside the rig because
    /// the rig is built on it and the tests read its Writes; the caller disposes the rig.
    /// </summary>
    private static (BackendRig Rig, RecordingBackendFactory Recorder) NewRig(string deviceId, BackendClientOptions? options = null)
    {
        var recorder = new RecordingBackendFactory(new BackendHttpFactory(options ?? QuickClient));
        return (new BackendRig(recorder, deviceId), recorder);
    }

    [Fact]
    public async Task A_fresh_account_gets_the_defaults_on_the_server_and_the_next_launch_writes_nothing()
    {
        var device = RealServerFixture.NewDeviceId();
        var (rig, recorder) = NewRig(device);
        using (rig)
        {
            var connection = rig.ConnectAndLoad(backend.Credentials());

            // Six player-data defaults and the settings; wins, losses and the ranking are the server's to write.
            Assert.Equal(7, recorder.Writes.Count);
            // The log keeps the order of writing: level is the first of the six defaults at index
            // 0, and the settings come last at index 6. The text is compared exactly, including
            // the space after the colon.
            Assert.Equal(("PlayerData", "level", "{\"level\": 1}"), recorder.Writes[0]);
            Assert.Equal(("PlayerSettings", "settings", RacerPlayerData.DefaultSettingsText), recorder.Writes[6]);
            Assert.Equal((1, 100), (RacerPlayerData.PlayerLevel!.Level, RacerPlayerData.PlayerCoin!.Coin));
            Assert.True(RacerBaseData.AppSettings!.Multiplayer);

            using var client = backend.NewClient();
            // With create set to false this sign-in cannot make the account itself, so it shows
            // that the rig's launch created it.
            var session = await client.AuthenticateDeviceAsync(device, "", create: false);
            var stored = await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId);
            // The expected keys are in alphabetical order and are compared in the order the server
            // returns them. Wins and losses must not appear among them.
            Assert.Equal(["coin", "distance", "energy", "energyDrink", "exp", "level"], stored.Objects.Select(o => o.Key));
            Assert.Equal((100, 0, 0), (RacerPlayerData.PlayerRanking!.Ranking, RacerPlayerData.PlayerWin!.Win, RacerPlayerData.PlayerLose!.Lose));
            Assert.True((await client.GetAccountAsync(session)).User.Online);
            var firstUser = connection.UserId;

            // Emptied before the second launch, so that the later check sees only what that launch
            // wrote.
            recorder.Writes.Clear();
            rig.Relaunch();
            rig.ConnectAndLoad(backend.Credentials());
            Assert.Empty(recorder.Writes);
            Assert.Equal(firstUser, rig.Connection!.UserId);
        }
    }

    [Fact]
    public async Task Device_coins_reach_the_server_on_a_fresh_account()
    {
        var device = RealServerFixture.NewDeviceId();
        var (rig, recorder) = NewRig(device);
        using (rig)
        {
            // The balance has to be in the device's preferences before connecting, because loading
            // decides what a fresh account receives.
            rig.Prefs.SetInt("Currency", 5000);
            rig.ConnectAndLoad(backend.Credentials());

            // The device's coins go out as the very first write, ahead of the level default, and
            // 5000 takes the place of the usual 100. This text has no space after the colon,
            // unlike the defaults.
            Assert.Equal(("PlayerData", "coin", "{\"coin\":5000}"), recorder.Writes[0]);
            Assert.Equal(5000, RacerPlayerData.PlayerCoin!.Coin);
            using var client = backend.NewClient();
            var session = await client.AuthenticateDeviceAsync(device, "", create: false);
            var coin = (await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId)).Objects.Single(o => o.Key == "coin");
            Assert.Equal("{\"coin\":5000}", coin.Value);
        }
    }

    [Fact]
    public async Task A_corrupt_coin_record_on_the_server_is_rewritten()
    {
        var device = RealServerFixture.NewDeviceId();
        using var client = backend.NewClient();
        // The account is made beforehand under the device id the rig will use, so the rig signs in
        // to an account that already holds these records.
        var session = await client.AuthenticateDeviceAsync(device, "", create: true);
        // The level is valid, while the coin value is text where a number belongs, so only one of
        // the two records should be replaced.
        await client.WriteStorageObjectsAsync(session,
            [new StorageWrite("PlayerData", "level", "{\"level\":3}"), new StorageWrite("PlayerData", "coin", "{\"coin\": \"lots\"}")]);
        var (rig, _) = NewRig(device);
        using (rig)
        {
            rig.ConnectAndLoad(backend.Credentials());

            Assert.True(rig.Logs.Contains(LogLevel.Error, "Rewriting Data PlayerCoins"));
            // Level 3 survives from the server and coins fall back to the default of 100, so one
            // bad record does not reset the others.
            Assert.Equal((3, 100), (RacerPlayerData.PlayerLevel!.Level, RacerPlayerData.PlayerCoin!.Coin));
            // The repaired record may arrive after loading has finished, so the server is asked
            // again between steps. The condition is synchronous, which is why it blocks on Result.
            Assert.True(rig.StepUntil(() =>
                client.ListStorageObjectsAsync(session, "PlayerData", session.UserId).Result.Objects.Single(o => o.Key == "coin").Value == "{\"coin\": 100}"));
        }
    }

    [Fact]
    public async Task Renames_the_server_refuses_yield_false_and_leave_the_name()
    {
        var takenName = "Taken" + Guid.NewGuid().ToString("N")[..6];
        // This client only claims the name and is disposed before the rig starts.
        using (var other = backend.NewClient())
            await other.AuthenticateDeviceAsync(RealServerFixture.NewDeviceId(), takenName, create: true);
        var (rig, _) = NewRig(RealServerFixture.NewDeviceId());
        using (rig)
        {
            var connection = rig.ConnectAndLoad(backend.Credentials());
            var before = connection.User!.Username;

            // Three refusals: the exact name, the same name differing only in the case of its T
            // (the random hex digits are already lower case), and one with a space and an
            // exclamation mark.
            foreach (var refused in new[] { takenName, takenName.ToLowerInvariant(), "bad name!" })
            {
                var answer = rig.Run(() => connection.UpdateUserName(refused));
                // The task is stepped to completion first, so the await below returns at once
                // instead of waiting for frames that nobody steps.
                Assert.True(rig.StepUntil(() => answer.IsCompleted));
                Assert.False(await answer, refused);
            }
            // Asks the server for the account again before comparing, so the check does not rest
            // on the name remembered from before the attempts.
            var fetched = rig.Run(connection.GetAccount);
            Assert.True(rig.StepUntil(() => fetched.IsCompleted));
            Assert.Equal(before, connection.User!.Username);

            // A free, well-formed name must pass, which shows that the refusals came from the
            // names and not from renaming failing altogether.
            var fresh = "Fresh" + Guid.NewGuid().ToString("N")[..6];
            var accepted = rig.Run(() => connection.UpdateUserName(fresh));
            Assert.True(rig.StepUntil(() => accepted.IsCompleted));
            Assert.True(await accepted);
        }
    }

    [Fact]
    public async Task A_player_cannot_read_anothers_profile_or_change_the_game_settings()
    {
        var (rig, _) = NewRig(RealServerFixture.NewDeviceId());
        using (rig)
        {
            var connection = rig.ConnectAndLoad(backend.Credentials());
            using var client = backend.NewClient();
            var other = await client.AuthenticateDeviceAsync(RealServerFixture.NewDeviceId(), "", create: true);
            // Gives the other player a record to find; without it an empty answer below would
            // prove nothing.
            await client.WriteStorageObjectsAsync(other, [new StorageWrite("PlayerData", "coin", "{\"coin\":1}")]);

            // Both requests go straight through the connection's client with the player's own
            // session, past the game's logic, so the server alone has to hold the rule.
            var peek = rig.Run(() => connection.Client!.ListStorageObjectsAsync(connection.Session!, "PlayerData", other.UserId, 100, null));
            var overwrite = rig.Run(() => connection.Client!.WriteStorageObjectsAsync(connection.Session!,
                [new StorageWrite("settings", "app", "{\"multiplayer\":false,\"minAndroidVersion\":\"99\"}")]));
            Assert.True(rig.StepUntil(() => peek.IsCompleted && overwrite.IsCompleted));

            // A forbidden read comes back as an empty list, not as an error, which the await would
            // throw.
            Assert.Empty((await peek).Objects);
            // The overwrite is judged by what is stored under the system user afterwards, read
            // with another player's session.
            var app = (await client.ListStorageObjectsAsync(other, "settings", BackendWire.SystemUserId)).Objects.Single();
            Assert.Contains("\"multiplayer\":true", app.Value);
        }
    }

    [Fact]
    public void A_wrong_server_key_ends_the_attempt_and_no_key_or_token_is_logged()
    {
        var (rig, _) = NewRig(RealServerFixture.NewDeviceId());
        using (rig)
        {
            var credentials = backend.Credentials();
            // The random part keeps the log search below from matching by coincidence.
            credentials.ServerKey = "not-the-key-" + Guid.NewGuid().ToString("N");
            var connection = rig.Connect(credentials);

            Assert.True(rig.StepUntil(() => rig.Logs.Contains(LogLevel.Warning, "server key is not valid")));
            // Thirty further frames give a repeated attempt the chance to show up before the count
            // is checked.
            rig.StepFrames(30);
            Assert.False(RacerPlayerData.isNimbusLoaded);
            Assert.Equal(1, connection.Attempts);
            Assert.DoesNotContain(rig.Logs.Entries, e => (e.Message + e.Exception).Contains(credentials.ServerKey));
        }

        // A second rig with the right key is needed because only a successful sign-in yields a
        // session token to look for in the logs.
        var (good, _) = NewRig(RealServerFixture.NewDeviceId());
        using (good)
        {
            var connection = good.ConnectAndLoad(backend.Credentials());
            Assert.DoesNotContain(good.Logs.Entries, e =>
                (e.Message + e.Exception).Contains(backend.Server.ServerKey) || (e.Message + e.Exception).Contains(connection.Session!.Token));
        }
    }

    [Fact]
    public void A_server_that_never_answers_makes_authentication_time_out_and_start_over()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The listener never accepts. The operating system still completes the TCP connection, so
        // the client connects and then waits for a reply that does not come.
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // A 200 ms limit keeps several timed-out attempts short enough for one test.
        var (rig, _) = NewRig(RealServerFixture.NewDeviceId(), new BackendClientOptions { Timeout = TimeSpan.FromMilliseconds(200), Retries = 0 });
        using (rig)
        {
            var connection = rig.Connect(new ConnectionCredentials { Host = "127.0.0.1", Port = port });

            // Reaching a third attempt shows that a timeout starts authentication over, in
            // contrast to a wrong key, which stops after one.
            Assert.True(rig.StepUntil(() => connection.Attempts >= 3));
            Assert.False(RacerPlayerData.isNimbusLoaded);
            Assert.True(rig.Logs.Contains(LogLevel.Warning, "timed out"));
            Assert.False(rig.Logs.Contains(LogLevel.Exception, ""));
        }
    }
}
