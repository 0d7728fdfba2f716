namespace Racer.Host.Tests;

/// <summary>
/// Two real headless game processes against one standalone server with its relay, on loopback: a race won by
/// lead, a client killed mid-race, and a player leaving through the pause menu. Each game plays by itself
/// (quick match, ready, start, the kit's autopilot).
/// </summary>
public sealed class OnlineRaceEndToEndTests : IDisposable
{
    public const string WinLine = "Online result: Win!";
    public const string LoseLine = "Online result: Lose!";
    private readonly OnlineRig rig = new();

    [Fact]
    public async Task Online_race_end_to_end_two_game_processes_and_a_standalone_server()
    {
        var server = await rig.StartServerAsync("server");

        // 1. The fast car pulls ahead by the lead distance: both see it win; the profiles get one win and one loss.
        var fast = rig.Game("fast", server, speed: 170);
        var slow = rig.Game("slow", server, speed: 40);
        Assert.True(fast.Exited(TimeSpan.FromSeconds(60)) && slow.Exited(TimeSpan.FromSeconds(10)), fast.Log + slow.Log);
        Assert.True(fast.Log.Contains(WinLine) && slow.Log.Contains(LoseLine), fast.Log + slow.Log);
        Assert.Equal((1, 0), await rig.Record("fast", server));
        Assert.Equal((0, 1), await rig.Record("slow", server));

        // 2. One client dies mid-race: the other wins within a few seconds.
        var stays = rig.Game("fast", server, speed: 150);
        var dies = rig.Game("slow", server, speed: 150);
        Assert.True(stays.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && dies.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            stays.Log + dies.Log);
        var killedAt = System.Diagnostics.Stopwatch.StartNew();
        dies.Process.Kill(entireProcessTree: true);
        Assert.True(stays.WaitFor(WinLine, TimeSpan.FromSeconds(8)), stays.Log);
        Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(8));
        Assert.True(stays.Exited(TimeSpan.FromSeconds(10)));
        Assert.Equal((2, 0), await rig.Record("fast", server));
        Assert.Equal((0, 2), await rig.Record("slow", server));

        // 3. A player leaves through the pause menu: that is its loss and the other's win.
        var leaver = rig.Game("fast", server, speed: 150, leaveAfter: 2);
        var winner = rig.Game("slow", server, speed: 150);
        Assert.True(leaver.Exited(TimeSpan.FromSeconds(60)) && winner.Exited(TimeSpan.FromSeconds(15)), leaver.Log + winner.Log);
        Assert.True(leaver.Log.Contains("Online result: left") && winner.Log.Contains(WinLine), leaver.Log + winner.Log);
        Assert.Equal((2, 1), await rig.Record("fast", server));
        Assert.Equal((1, 2), await rig.Record("slow", server));
        Assert.False(server.Process.Process.HasExited);
    }

    public void Dispose() => rig.Dispose();
}
