/*
 * Checks how NimbusConnection gets from a device id to a loaded profile and what it does when a
 * stage fails. The rig's in-memory server supplies the failures through queues and fault hooks,
 * the tests step frames to move the connection on, and the server's records show what was asked of
 * it. Authentication time-outs and socket failures start the sequence again; the other failures
 * tested end the attempt until BeginConnection is called. Calls made from a test go through
 * rig.Run, so that their continuations resume on the game loop.
 */
using System.Net;
using System.Text.RegularExpressions;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Backend;
using Racer.Game.Platform;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Backend;

public class NimbusConnectionTests
{
    [Fact]
    public void An_unsupported_device_id_is_replaced_by_a_stored_guid_that_later_launches_reuse()
    {
        using var rig = new BackendRig(deviceId: "n/a");
        rig.ConnectAndLoad();
        var stored = rig.Prefs.GetString("nimbus.deviceUniqueIdentifier");
        // This is the form Guid.ToString gives: lower-case hex in groups of 8, 4, 4, 4 and 12.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), stored);

        rig.Relaunch();
        // The stored identifier takes precedence over what the platform now reports; otherwise the
        // second launch would sign in to a different account.
        rig.Platform.DeviceUniqueIdentifier = "now-supported-but-ignored";
        rig.ConnectAndLoad();

        Assert.Equal([stored, stored], rig.Server.AuthenticatedDevices);
        Assert.Equal(rig.Server.UserOfDevice(stored)!.Id, rig.Connection!.UserId);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("Speedy", "Speedy")]
    public void Authentication_asks_for_the_stored_player_name(string? playerName, string expected)
    {
        using var rig = new BackendRig(deviceId: "machine-0123456789");
        if (playerName is not null) rig.Prefs.SetString("PlayerName", playerName);
        rig.ConnectAndLoad();

        Assert.Equal([expected], rig.Server.AuthenticatedUsernames);
        // A usable device id is stored unchanged, with no GUID in its place.
        Assert.Equal("machine-0123456789", rig.Prefs.GetString("nimbus.deviceUniqueIdentifier"));
    }

    [Fact]
    public void Time_outs_at_authentication_start_over_with_a_new_client_and_the_same_device()
    {
        using var rig = new BackendRig();
        // Each queued exception fails one authentication, so three of them let the fourth succeed.
        // HttpClient reports a time-out as TaskCanceledException, which is why that type is used.
        for (int i = 0; i < 3; i++) rig.Server.AuthenticationFailures.Enqueue(new TaskCanceledException("timed out"));

        var connection = rig.ConnectAndLoad();

        Assert.Equal(4, rig.Server.ClientsCreated);
        Assert.Equal(4, connection.Attempts);
        // The attempts share one device id, so starting over does not create further accounts.
        Assert.Single(rig.Server.AuthenticatedDevices.Distinct());
        // A socket is opened only after authentication, so the three failed attempts opened none.
        Assert.Equal(1, rig.Server.SocketsConnected);
    }

    [Fact]
    public void A_socket_that_cannot_connect_restarts_the_whole_sequence()
    {
        using var rig = new BackendRig();
        rig.Server.SocketFailures.Enqueue(new System.Net.WebSockets.WebSocketException("refused"));
        var connecting = 0;
        var connection = rig.Connect();
        // Adding the handler after Connect is early enough, because the connection begins when the
        // object starts on a later step. The count of 2 below therefore includes the first
        // attempt.
        connection.onConnecting += () => connecting++;

        Assert.True(rig.StepUntil(() => RacerPlayerData.isNimbusLoaded));

        // The socket fails after a successful authentication, so a second authentication proves
        // that the restart goes back to the beginning.
        Assert.Equal(2, rig.Server.AuthenticatedDevices.Count);
        Assert.Equal(2, connecting);
        Assert.True(connection.Socket!.IsConnected);
    }

    /// <summary>
    /// A row holds a label, the step that breaks one stage, and text the warning must contain. An
    /// unreachable server ends the attempt, unlike a time-out. The listing fault hits only the
    /// PlayerData collection, so the other listings still answer.
    /// </summary>
    public static TheoryData<string, Action<BackendMemoryServer>, string> EndingFailures => new()
    {
        { "wrong server key", s => s.ServerKey = "another-key", "server key" },
        { "server unreachable", s => s.AuthenticationFailures.Enqueue(new HttpRequestException("Connection refused")), "Connection refused" },
        { "no app settings", s => s.Remove(BackendWire.SystemUserId, "settings", "app"), "{} collection objects not found" },
        { "unreadable app settings", s => s.Put(BackendWire.SystemUserId, "settings", "app", "{\"multiplayer\":\"yes\"}"), "\"multiplayer\" must be true or false" },
        {
            "profile listing refused",
            s => s.ListFault = c => c == "PlayerData" ? new BackendApiException(HttpStatusCode.InternalServerError, "database is locked") : null,
            "database is locked"
        },
    };

    [Theory]
    [MemberData(nameof(EndingFailures))]
    public void Other_failures_end_the_attempt_with_a_log_line_and_leave_the_profile_unloaded(string what, Action<BackendMemoryServer> arrange, string logged)
    {
        using var rig = new BackendRig();
        arrange(rig.Server);
        var connection = rig.Connect();
        var loadedRaised = 0;
        var listener = new Racer.Game.Foundation.GameEventListener { Event = rig.ProfileLoaded };
        listener.Response.AddListener(() => loadedRaised++);
        listener.Enable();

        // Nothing is expected to happen, so there is no condition to wait for. 120 frames give an
        // unwanted retry room to show up as a second attempt.
        rig.StepFrames(120);

        Assert.False(RacerPlayerData.isNimbusLoaded, what);
        Assert.Equal(0, loadedRaised);
        Assert.Equal(1, connection.Attempts);
        // One warning line that says why; the stack trace goes to the debug level only.
        Assert.True(rig.Logs.Contains(LogLevel.Warning, logged), $"{what}: no log line with '{logged}'");
        // Single also fails if the same failure is logged twice.
        var line = rig.Logs.Entries.Single(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The backend connection attempt failed", StringComparison.Ordinal));
        Assert.Null(line.Exception);
        Assert.DoesNotContain('\n', line.Message);
        Assert.Contains(rig.Logs.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_retry_after_a_failed_attempt_connects_and_raises_the_profile_loaded_channel()
    {
        using var rig = new BackendRig();
        rig.Server.Remove(BackendWire.SystemUserId, "settings", "app");
        var connection = rig.Connect();
        // The missing settings record makes the first attempt fail within these frames; the record
        // is put back before the retry.
        rig.StepFrames(30);
        Assert.False(RacerPlayerData.isNimbusLoaded);

        rig.Server.Put(BackendWire.SystemUserId, "settings", "app", "{\"minAndroidVersion\":\"0.9\",\"multiplayer\":true}");
        var loadedRaised = 0;
        var listener = new Racer.Game.Foundation.GameEventListener { Event = rig.ProfileLoaded };
        listener.Response.AddListener(() => loadedRaised++);
        listener.Enable();
        rig.Run(connection.BeginConnection);

        // Waits for the raised channel rather than the loaded flag, since listeners act on the
        // channel.
        Assert.True(rig.StepUntil(() => loadedRaised == 1));
        Assert.True(RacerBaseData.AppSettings!.Multiplayer);
        Assert.Equal("0.9", RacerBaseData.AppSettings.MinAndroidVersion);
        Assert.Equal(connection.Account!.User.Username, RacerPlayerData.PlayerName!.Name);
    }

    [Fact]
    public async Task Renaming_reports_acceptance_and_a_refusal_changes_nothing()
    {
        using var rig = new BackendRig();
        var connection = rig.ConnectAndLoad();
        rig.Server.RefusedUsernames.Add("Taken");
        // Counted after loading, so the equal count at the end shows that renaming changes the
        // account and writes no stored object.
        var writes = rig.Server.Writes.Count;

        var refused = rig.Run(() => connection.UpdateUserName("Taken"));
        // The task finishes only while frames are stepped. Awaiting it before that would wait on a
        // loop that nobody runs.
        Assert.True(rig.StepUntil(() => refused.IsCompleted));
        var accepted = rig.Run(() => connection.UpdateUserName("Fresh"));
        Assert.True(rig.StepUntil(() => accepted.IsCompleted));

        Assert.False(await refused);
        Assert.True(await accepted);
        Assert.Equal("Fresh", rig.Server.UserOfDevice(rig.Prefs.GetString("nimbus.deviceUniqueIdentifier"))!.Username);
        Assert.Equal(writes, rig.Server.Writes.Count);
    }
}
