using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Competition;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Server.Tests.Competition;

public sealed class LeaderboardTests
{
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    private static StoredRun Run(string user, long score, long time, string board = "oneway-HighwayDay") =>
        new("run-" + Guid.NewGuid().ToString("N"), user, board, RunAnswer.Accepted, null, score, 1, "HighwayDay", 0, 2, null, "{}", [1], time);

    private static readonly (string, string)[] AllTime = [("oneway-HighwayDay", "all")];

    // The store's own contract: a player's best per board and period, ties to the earlier run, rank order and pages.
    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task The_store_keeps_each_players_best_ranks_ties_by_the_earlier_run_and_pages_in_rank_order(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store);
        var runs = backend.Server.Services.GetRequiredService<ICompetitionStore>();
        string a = Guid.NewGuid().ToString(), b = Guid.NewGuid().ToString(), c = Guid.NewGuid().ToString(), d = Guid.NewGuid().ToString();

        await runs.AddRunAsync(Run(a, 500, 2_000), AllTime, null);
        await runs.AddRunAsync(Run(b, 500, 1_000), AllTime, null);     // the same points, earlier: ahead of a
        await runs.AddRunAsync(Run(c, 900, 3_000), AllTime, null);
        await runs.AddRunAsync(Run(d, 100, 4_000), AllTime, null);
        await runs.AddRunAsync(Run(c, 400, 5_000), AllTime, null);     // lower than c's best: changes nothing
        await runs.AddRunAsync(Run(d, 100, 500), AllTime, null);       // equal to d's best: d keeps its first run
        var better = Run(d, 950, 6_000);
        await runs.AddRunAsync(better, AllTime, null);                  // higher: replaces d's best

        var order = await runs.ListBoardAsync("oneway-HighwayDay", "all", 0, 10);
        Assert.Equal([d, c, b, a], order.Select(r => r.UserId));
        Assert.Equal([950L, 900, 500, 500], order.Select(r => r.Score));
        Assert.Equal(better.Id, order[0].RunId);
        foreach (var (row, rank) in order.Select((r, i) => (r, i + 1L))) Assert.Equal(rank, await runs.RankAsync("oneway-HighwayDay", "all", row.Place));
        Assert.Equal([b, a], (await runs.ListBoardAsync("oneway-HighwayDay", "all", 2, 2)).Select(r => r.UserId));
        Assert.Empty(await runs.ListBoardAsync("oneway-HighwayDay", "day:2030-01-01", 0, 10));
        Assert.Null(await runs.FindBoardRowAsync("twoway-HighwayDay", "all", a));

        // A run id is stored once: a second add answers the first and touches no board.
        var first = Run(a, 10, 7_000);
        Assert.True((await runs.AddRunAsync(first, AllTime, null)).Added);
        var again = await runs.AddRunAsync(first with { Score = 99_999 }, AllTime, null);
        Assert.False(again.Added);
        Assert.Equal(10, again.Run.Score);
        Assert.Equal(500, (await runs.FindBoardRowAsync("oneway-HighwayDay", "all", a))!.Score);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Boards_have_a_daily_weekly_and_all_time_period_and_around_me_centres_the_caller(string store)
    {
        // 2030-01-01 is a Tuesday.
        var clock = new ManualClock();
        await using var backend = await StoreBackend.StartAsync(store, clock);
        var players = new List<(BackendClient Client, BackendSession Session)>();
        for (int i = 0; i < 7; i++) players.Add(await backend.NewPlayerAsync("racer" + i + Guid.NewGuid().ToString("N")[..6], clock));
        // Player i races i + 1 minutes' worth of road: later players score more.
        for (int i = 0; i < players.Count; i++)
        {
            var (t, c) = TestRuns.Honest(seconds: 20f + 5f * i);
            await players[i].Client.SubmitRunAsync(players[i].Session, RunsApiTests.Submission("run-" + Guid.NewGuid().ToString("N"), t, c));
        }
        var (me, mine) = players[3];
        const string board = "oneway-HighwayDay";

        var top = await me.GetLeaderboardAsync(mine, board, "daily");
        Assert.Equal(players.Select(p => p.Session.UserId).Reverse(), top.Records.Select(r => r.UserId));
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7], top.Records.Select(r => r.Rank));
        Assert.Equal((4L, mine.UserId), (top.Own!.Rank, top.Own.UserId));
        Assert.All(top.Records, r => Assert.False(string.IsNullOrEmpty(r.Username)));

        var page1 = await me.GetLeaderboardAsync(mine, board, "all", limit: 3);
        var page2 = await me.GetLeaderboardAsync(mine, board, "all", limit: 3, cursor: page1.Cursor);
        Assert.Equal([4L, 5, 6], page2.Records.Select(r => r.Rank));

        var around = await me.GetAroundMeAsync(mine, board, "all", limit: 3);
        Assert.Equal([3L, 4, 5], around.Records.Select(r => r.Rank));

        // The next day (still the same week), a new day's board is empty; the week and all time keep the runs.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Empty((await me.GetLeaderboardAsync(mine, board, "daily")).Records);
        Assert.Equal(7, (await me.GetLeaderboardAsync(mine, board, "weekly")).Records.Count);
        // Monday 00:00 UTC starts a new week.
        clock.Advance(TimeSpan.FromDays(5) - TimeSpan.FromHours(12));
        Assert.Empty((await me.GetLeaderboardAsync(mine, board, "weekly")).Records);
        Assert.Equal(7, (await me.GetLeaderboardAsync(mine, board, "all")).Records.Count);
    }

    [Theory]
    [InlineData("oneway-Moon", "period=all", HttpStatusCode.NotFound)]
    [InlineData("daily-2030-13-40", "period=all", HttpStatusCode.NotFound)]
    [InlineData("oneway-HighwayDay", "period=hourly", HttpStatusCode.BadRequest)]
    [InlineData("oneway-HighwayDay", "limit=abc", HttpStatusCode.BadRequest)]
    [InlineData("oneway-HighwayDay", "limit=101", HttpStatusCode.BadRequest)]
    [InlineData("oneway-HighwayDay", "cursor=%21%21", HttpStatusCode.BadRequest)]
    public async Task A_bad_board_period_limit_or_cursor_is_refused_with_a_clear_problem(string board, string query, HttpStatusCode status)
    {
        await using var backend = await StoreBackend.StartAsync("sqlite");
        var (_, session) = await backend.NewPlayerAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseUri };
        using var request = new HttpRequestMessage(HttpMethod.Get, CompetitionRoutes.Board(board) + "?" + query);
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        using var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        Assert.Contains("\"detail\"", await response.Content.ReadAsStringAsync());
    }
}
