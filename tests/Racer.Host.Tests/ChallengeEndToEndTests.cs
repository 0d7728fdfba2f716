using System.Text.RegularExpressions;
using Racer.Services.Competition;

namespace Racer.Host.Tests;

/// <summary>
/// Two real headless game processes against one standalone server: both race the day's challenge on the autopilot and
/// appear on its board in score order; then one races the other's ghost.
/// </summary>
[Collection(OnlineRaceEndToEnd.Collection)]
public sealed partial class ChallengeEndToEndTests : IDisposable
{
    private readonly OnlineRig rig = new();

    [GeneratedRegex(@"Challenge result: accepted, board (\S+), rank (\d+), score (\d+), reward (\d+)")]
    private static partial Regex Accepted();

    [Fact]
    public async Task Two_games_race_the_daily_challenge_rank_on_its_board_and_one_races_the_others_ghost()
    {
        var server = await rig.StartServerAsync("server");

        var first = rig.ChallengeGame("first", server, speed: 140);
        Assert.True(first.Exited(TimeSpan.FromSeconds(90)), first.Log);
        var second = rig.ChallengeGame("second", server, speed: 190);
        Assert.True(second.Exited(TimeSpan.FromSeconds(90)), second.Log);
        var a = Accepted().Match(first.Log);
        var b = Accepted().Match(second.Log);
        Assert.True(a.Success && b.Success, first.Log + second.Log);
        Assert.Equal(a.Groups[1].Value, b.Groups[1].Value);
        // The first completion of the day pays the reward.
        Assert.Equal(("500", "500"), (a.Groups[4].Value, b.Groups[4].Value));

        using var client = OnlineRig.Backend(server);
        var session = await rig.SessionAsync("first", server);
        var board = await client.GetLeaderboardAsync(session, a.Groups[1].Value, CompetitionRoutes.Daily);
        Assert.Equal(2, board.Records.Count);
        Assert.True(board.Records[0].Score >= board.Records[1].Score);
        var scores = new Dictionary<string, long>
        {
            [(await rig.SessionAsync("first", server)).UserId] = long.Parse(a.Groups[3].Value),
            [(await rig.SessionAsync("second", server)).UserId] = long.Parse(b.Groups[3].Value),
        };
        Assert.All(board.Records, r => Assert.Equal(scores[r.UserId], r.Score));

        // The first player races again, against the other's ghost; the second completion pays nothing.
        var ghostRace = rig.ChallengeGame("first", server, speed: 160, ghost: true);
        Assert.True(ghostRace.Exited(TimeSpan.FromSeconds(90)), ghostRace.Log);
        Assert.Contains("Racing the ghost of", ghostRace.Log);
        Assert.Contains("Ghost gap:", ghostRace.Log);
        var again = Accepted().Match(ghostRace.Log);
        Assert.True(again.Success, ghostRace.Log);
        Assert.Equal("0", again.Groups[4].Value);
        Assert.False(server.Process.Process.HasExited);
    }

    public void Dispose() => rig.Dispose();
}
