/*
 * Plays whole online races between two game processes and checks that both players and the server
 * agree on how they ended. Each test starts a server through OnlineRig, then two games that find
 * each other by quick match, and follows them by their printed log and their exit. Afterwards it
 * signs in as each player and reads the wins and losses from the server, which must still be
 * running for that. The base class owns the rig, and the derived classes each play out one kind of
 * ending.
 */
namespace Racer.Host.Tests;

/// <summary>
/// Two real headless game processes against a standalone server of their own with its relay, on loopback. Each game
/// plays by itself (quick match, ready, start, the kit's autopilot). The three endings are three classes,
/// each with its own server, one after another (see <see cref="Collection"/>).
/// </summary>
public abstract class OnlineRaceEndToEnd : IDisposable
{
    /// <summary>
    /// The tests that run a standalone server and game processes: one at a time, beside the rest of the suite, so
    /// their servers never race each other for the ports they picked and their real-time races share no core.
    /// </summary>
    public const string Collection = "Online end to end";

    /// <summary>
    /// These texts are looked for in the games' output, so they must stay the same as what the game
    /// logs.
    /// </summary>
    public const string WinLine = "Online result: Win!";
    public const string LoseLine = "Online result: Lose!";
    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own rig, folder and
    /// processes. The field is private protected because OnlineRig is internal and this class is
    /// public.
    /// </summary>
    private protected readonly OnlineRig rig = new();

    /// <summary>
    /// Runs after a failed test too, and stops the server and any game still running.
    /// </summary>
    public void Dispose() => rig.Dispose();
}

[Collection(OnlineRaceEndToEnd.Collection)]
public sealed class OnlineRaceWonByLeadTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task The_fast_car_pulls_ahead_by_the_lead_distance_both_see_it_win_and_the_profiles_record_it()
    {
        var server = await rig.StartServerAsync("server");
        // The name picks the player's folder and device. Game also pauses after starting, so this
        // player is the first to look for a match.
        var fast = rig.Game("fast", server, speed: 170);
        var slow = rig.Game("slow", server, speed: 40);
        // The second limit counts from the first game's exit, so it can be short.
        Assert.True(fast.Exited(TimeSpan.FromSeconds(60)) && slow.Exited(TimeSpan.FromSeconds(10)), fast.Log + slow.Log);
        Assert.True(fast.Log.Contains(WinLine) && slow.Log.Contains(LoseLine), fast.Log + slow.Log);
        // Wins come first, then losses, as stored on the server and not as the game printed them.
        Assert.Equal((1, 0), await rig.Record("fast", server));
        Assert.Equal((0, 1), await rig.Record("slow", server));
        Assert.False(server.Process.Process.HasExited);
    }
}

[Collection(OnlineRaceEndToEnd.Collection)]
public sealed class OnlineRaceClientKilledTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task A_client_killed_mid_race_leaves_the_other_the_win_within_a_few_seconds()
    {
        var server = await rig.StartServerAsync("server");
        // Equal speeds, so that neither car should win by its lead before the other process is
        // killed.
        var stays = rig.Game("fast", server, speed: 150);
        var dies = rig.Game("slow", server, speed: 150);
        Assert.True(stays.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && dies.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            stays.Log + dies.Log);
        var killedAt = System.Diagnostics.Stopwatch.StartNew();
        // The killed game gets no chance to say that it leaves, so the others have to notice it by
        // themselves.
        dies.Process.Kill(entireProcessTree: true);
        Assert.True(stays.WaitFor(WinLine, TimeSpan.FromSeconds(8)), stays.Log);
        Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(8));
        Assert.True(stays.Exited(TimeSpan.FromSeconds(10)));
        Assert.Equal((1, 0), await rig.Record("fast", server));
        // The loss is stored although the loser's process is gone; the rig signs in with that
        // player's device to read it.
        Assert.Equal((0, 1), await rig.Record("slow", server));
        Assert.False(server.Process.Process.HasExited);
    }
}

[Collection(OnlineRaceEndToEnd.Collection)]
public sealed class OnlineRaceLeftThroughPauseTests : OnlineRaceEndToEnd
{
    [Fact]
    public async Task A_player_leaving_through_the_pause_menu_takes_the_loss_and_gives_the_other_the_win()
    {
        var server = await rig.StartServerAsync("server");
        // Both drive at the same speed here, so "fast" is only a player's name, and this player is
        // the one who leaves.
        var leaver = rig.Game("fast", server, speed: 150, leaveAfter: 2);
        var winner = rig.Game("slow", server, speed: 150);
        Assert.True(leaver.Exited(TimeSpan.FromSeconds(60)) && winner.Exited(TimeSpan.FromSeconds(15)), leaver.Log + winner.Log);
        // The leaver logs "left" and not the losing line, yet its profile counts a loss.
        Assert.True(leaver.Log.Contains("Online result: left") && winner.Log.Contains(WinLine), leaver.Log + winner.Log);
        Assert.Equal((0, 1), await rig.Record("fast", server));
        Assert.Equal((1, 0), await rig.Record("slow", server));
        Assert.False(server.Process.Process.HasExited);
    }
}

[Collection(OnlineRaceEndToEnd.Collection)]
public sealed class OnlineRematchTests : OnlineRaceEndToEnd
{
    /// <summary>
    /// Counts lines, not matches, so a text found twice in one line counts once.
    /// </summary>
    private static int Count(string log, string line) => log.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    [Fact]
    public async Task Both_press_rematch_and_the_same_room_races_again_to_a_verdict_both_profiles_count()
    {
        var server = await rig.StartServerAsync("server");
        var fast = rig.Game("fast", server, speed: 170, rematches: 1);
        var slow = rig.Game("slow", server, speed: 40, rematches: 1);
        // The longer limit leaves room for two races in one run.
        Assert.True(fast.Exited(TimeSpan.FromSeconds(120)) && slow.Exited(TimeSpan.FromSeconds(15)), fast.Log + slow.Log);
        // One start for the first race and one for the rematch; each game must then report two
        // verdicts.
        Assert.Equal(2, Count(fast.Log, "Online race started"));
        Assert.Equal(2, Count(fast.Log, WinLine));
        Assert.Equal(2, Count(slow.Log, LoseLine));
        Assert.Equal(1, Count(slow.Log, "Online rematch asked."));
        Assert.Equal((2, 0), await rig.Record("fast", server));
        Assert.Equal((0, 2), await rig.Record("slow", server));
    }

    [Fact]
    public async Task One_presses_rematch_the_other_leaves_the_first_is_told_and_no_race_starts()
    {
        var server = await rig.StartServerAsync("server");
        var asks = rig.Game("fast", server, speed: 170, rematches: 1);
        // This game is given no rematch, so it leaves after the first verdict while the other is
        // asking.
        var leaves = rig.Game("slow", server, speed: 40);
        Assert.True(asks.Exited(TimeSpan.FromSeconds(90)) && leaves.Exited(TimeSpan.FromSeconds(15)), asks.Log + leaves.Log);
        Assert.Contains("Online rematch asked.", asks.Log);
        Assert.Contains("Online result: no rematch, the rival left", asks.Log);
        Assert.Equal(1, Count(asks.Log, "Online race started"));
        // The rematch that never started adds nothing to either record.
        Assert.Equal((1, 0), await rig.Record("fast", server));
        Assert.Equal((0, 1), await rig.Record("slow", server));
    }
}
