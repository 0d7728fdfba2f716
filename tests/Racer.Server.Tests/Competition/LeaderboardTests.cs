/*
 * Tests the leaderboards at two levels: directly on ICompetitionStore, and through the HTTP API
 * with signed-in clients. Each test starts its own backend through StoreBackend; the theories that
 * take a store name run the same steps on SQLite and PostgreSQL, so both must give the same order,
 * ranks and pages. The store tests choose scores and times by hand through Run, while the API
 * tests submit honest traces and let the server score them. A last theory sends malformed queries
 * and checks how they are refused.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Competition;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Server.Tests.Competition;

public sealed class LeaderboardTests
{
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    /// <summary>
    /// Each call makes a new run id, so two runs of one player count as separate runs; tests that
    /// need the same id copy a run using a with expression. The time decides ties, so it is passed
    /// in and not read from a clock.
    /// </summary>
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

        // Runs are added out of rank order on purpose, so a store that listed rows as they arrived
        // would fail.
        await runs.AddRunAsync(Run(a, 500, 2_000), AllTime, null);
        await runs.AddRunAsync(Run(b, 500, 1_000), AllTime, null);     // the same points, earlier: ahead of a
        await runs.AddRunAsync(Run(c, 900, 3_000), AllTime, null);
        await runs.AddRunAsync(Run(d, 100, 4_000), AllTime, null);
        await runs.AddRunAsync(Run(c, 400, 5_000), AllTime, null);     // lower than c's best: changes nothing
        await runs.AddRunAsync(Run(d, 100, 500), AllTime, null);       // equal to d's best: d keeps its first run
        var better = Run(d, 950, 6_000);
        await runs.AddRunAsync(better, AllTime, null);                  // higher: replaces d's best

        // The bests left are d 950, c 900, then b and a with 500 each, where b's time of 1,000
        // beats a's 2,000.
        var order = await runs.ListBoardAsync("oneway-HighwayDay", "all", 0, 10);
        Assert.Equal([d, c, b, a], order.Select(r => r.UserId));
        Assert.Equal([950L, 900, 500, 500], order.Select(r => r.Score));
        Assert.Equal(better.Id, order[0].RunId);
        // Ranks count from 1 while the list index counts from 0, hence i + 1.
        foreach (var (row, rank) in order.Select((r, i) => (r, i + 1L))) Assert.Equal(rank, await runs.RankAsync("oneway-HighwayDay", "all", row.Place));
        Assert.Equal([b, a], (await runs.ListBoardAsync("oneway-HighwayDay", "all", 2, 2)).Select(r => r.UserId));
        // AllTime names only the "all" period, so the same runs must not appear under a day.
        Assert.Empty(await runs.ListBoardAsync("oneway-HighwayDay", "day:2030-01-01", 0, 10));
        Assert.Null(await runs.FindBoardRowAsync("twoway-HighwayDay", "all", a));

        // A run id is stored once: a second add answers the first and touches no board.
        var first = Run(a, 10, 7_000);
        Assert.True((await runs.AddRunAsync(first, AllTime, null)).Added);
        // The copy keeps the id but claims 99,999 points. The answer must carry the stored 10, and
        // a's best must stay at 500.
        var again = await runs.AddRunAsync(first with { Score = 99_999 }, AllTime, null);
        Assert.False(again.Added);
        Assert.Equal(10, again.Run.Score);
        Assert.Equal(500, (await runs.FindBoardRowAsync("oneway-HighwayDay", "all", a))!.Score);
    }

    // Runs sent at the same moment are committed together (the SQLite writer takes every waiting one in one
    // transaction): each keeps its own answer, one that fails is undone alone, and the order is the board's own.
    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Runs_added_together_keep_their_own_answers_and_the_boards_order(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store);
        var runs = backend.Server.Services.GetRequiredService<ICompetitionStore>();
        var players = Enumerable.Range(0, 40).Select(_ => Guid.NewGuid().ToString()).ToArray();
        string later = Guid.NewGuid().ToString(), earlier = Guid.NewGuid().ToString();
        var twice = Run(players[0], 5_000, 1_000);
        var batch = new List<(StoredRun Run, bool Fails)>();
        // The score is 100 + ((i * 7) % 40). As 7 and 40 share no factor, the forty players get
        // forty different scores from 100 to 139; player 6, for example, gets 100 + 42 % 40 = 102.
        batch.AddRange(players.Select((p, i) => (Run(p, 100 + i * 7 % 40, 2_000 + i), false)));
        batch.Insert(10, (twice, false));
        batch.Insert(20, (twice with { Score = 9_999 }, false));               // the same id again: counted once
        // Later checks find this run at index 25, so anything inserted before it would shift it;
        // the two runs after it are appended for that reason.
        batch.Insert(25, (Run(players[5], 8_000, 3_000) with { Claim = null! }, true)); // cannot be stored: fails alone
        batch.Add((Run(later, 300, 9_000), false));
        batch.Add((Run(earlier, 300, 8_000), false));                           // the same points, earlier, sent last

        // ToList starts every add before the first is awaited, which is what lets the store see
        // them waiting together.
        var answers = batch.Select(b => runs.AddRunAsync(b.Run, AllTime, null)).ToList();
        // The empty continuation absorbs the one expected failure, so WhenAll waits for all the
        // adds without throwing and each answer can be judged below.
        await Task.WhenAll(answers.Select(a => a.ContinueWith(_ => { })));

        for (int i = 0; i < batch.Count; i++)
        {
            if (batch[i].Fails) Assert.True(answers[i].IsFaulted);
            else Assert.Equal(batch[i].Run.Id, (await answers[i]).Run.Id);
        }
        var sameId = answers.Where((_, i) => batch[i].Run.Id == twice.Id).Select(a => a.Result).ToList();
        Assert.Single(sameId, a => a.Added);
        // Both answers report 5,000, so the copy sent later with 9,999 neither replaced the stored
        // run nor got its own score back.
        Assert.All(sameId, a => Assert.Equal(5_000, a.Run.Score));
        Assert.Null(await runs.FindRunAsync(batch[25].Run.Id));

        var order = (await runs.ListBoardAsync("oneway-HighwayDay", "all", 0, 100)).ToList();
        // Forty players plus later and earlier make 42 rows. The failed run adds none, and the
        // repeated id only lifts player 0's existing row.
        Assert.Equal(players.Length + 2, order.Count);
        Assert.Equal((players[0], 5_000L), (order[0].UserId, order[0].Score));
        Assert.Equal(players.Length + 2, order.Select(r => r.UserId).Distinct().Count());
        // Points down, then the earlier run, then the run id; every rank from the counts agrees.
        var expected = order.OrderByDescending(r => r.Score).ThenBy(r => r.Achieved).ThenBy(r => r.RunId, StringComparer.Ordinal).ToList();
        Assert.Equal(expected, order);
        Assert.True(order.FindIndex(r => r.UserId == earlier) < order.FindIndex(r => r.UserId == later));
        foreach (var (row, rank) in order.Select((r, i) => (r, i + 1L))) Assert.Equal(rank, await runs.RankAsync("oneway-HighwayDay", "all", row.Place));
    }

    // The top 100 is answered from its kept bytes: the rows, ranks and cursor of the pages written out each time, the
    // caller's own row read for each caller, and a new best that reaches the top shows on the next read.
    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task The_kept_top_page_answers_as_the_written_pages_do_and_follows_a_new_best(string store)
    {
        const string board = "oneway-HighwayDay";
        await using var backend = await StoreBackend.StartAsync(store);
        var runs = backend.Server.Services.GetRequiredService<ICompetitionStore>();
        for (int i = 0; i < 130; i++) await runs.AddRunAsync(Run(Guid.NewGuid().ToString(), 1 + i, 1_000 + i), AllTime, null);
        var (me, mine) = await backend.NewPlayerAsync();
        // Scores 1 to 130 are taken once each, and this run ties the other 60 but is earlier.
        // Seventy rows score higher, from 61 to 130, so the caller stands at 71.
        await runs.AddRunAsync(Run(mine.UserId, 60, 500), AllTime, null);
        var (other, theirs) = await backend.NewPlayerAsync();

        var top = await me.GetLeaderboardAsync(mine, board, "all");
        var half = await me.GetLeaderboardAsync(mine, board, "all", limit: 50);
        var rest = await me.GetLeaderboardAsync(mine, board, "all", limit: 50, cursor: half.Cursor);
        // Two pages of 50 must join into exactly the 100 rows of the full page, with no row lost
        // or repeated at the seam.
        Assert.Equal(half.Records.Concat(rest.Records), top.Records);
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (long)i), top.Records.Select(r => r.Rank));
        Assert.Equal(rest.Cursor, top.Cursor);
        Assert.Equal((board, "all", 71L, mine.UserId), (top.Board, top.Period, top.Own!.Rank, top.Own.UserId));
        var next = await me.GetLeaderboardAsync(mine, board, "all", cursor: top.Cursor);
        // The board has 131 rows, so 31 remain after the first hundred, and a null cursor marks
        // the end.
        Assert.Equal(Enumerable.Range(101, 31).Select(i => (long)i), next.Records.Select(r => r.Rank));
        Assert.Null(next.Cursor);

        var unranked = await other.GetLeaderboardAsync(theirs, board, "all");
        // Two callers must see the same records while Own differs, so one caller's row must not
        // leak into the page served to another.
        Assert.Equal(top.Records, unranked.Records);
        Assert.Null(unranked.Own);

        var (t, c) = TestRuns.Honest();
        // This run goes through the API and takes first place, so the top page read earlier is now
        // out of date.
        var sent = await other.SubmitRunAsync(theirs, RunsApiTests.Submission("run-" + Guid.NewGuid().ToString("N"), t, c));
        Assert.Equal(1, sent.Ranks.All);
        var after = await me.GetLeaderboardAsync(mine, board, "all");
        Assert.Equal(theirs.UserId, after.Records[0].UserId);
        // The new leader pushes every row down by one: the old first 99 follow it, the old
        // hundredth falls off, and the caller moves from 71 to 72.
        Assert.Equal(top.Records.Take(99).Select(r => r.RunId), after.Records.Skip(1).Select(r => r.RunId));
        Assert.Equal(72, after.Own!.Rank);
        Assert.Equal(1, (await other.GetLeaderboardAsync(theirs, board, "all")).Own!.Rank);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Boards_have_a_daily_weekly_and_all_time_period_and_around_me_centres_the_caller(string store)
    {
        // 2030-01-01 is a Tuesday.
        var clock = new ManualClock();
        // Server and clients are given the same clock, so moving it by days changes the period for
        // both.
        await using var backend = await StoreBackend.StartAsync(store, clock);
        var players = new List<(BackendClient Client, BackendSession Session)>();
        for (int i = 0; i < 7; i++) players.Add(await backend.NewPlayerAsync("racer" + i + Guid.NewGuid().ToString("N")[..6], clock));
        // Player i races i + 1 minutes' worth of road: later players score more.
        for (int i = 0; i < players.Count; i++)
        {
            // The runs last 20 to 50 seconds in steps of 5. The ranks below rely on a longer run
            // scoring more.
            var (t, c) = TestRuns.Honest(seconds: 20f + 5f * i);
            await players[i].Client.SubmitRunAsync(players[i].Session, RunsApiTests.Submission("run-" + Guid.NewGuid().ToString("N"), t, c));
        }
        var (me, mine) = players[3];
        const string board = "oneway-HighwayDay";

        var top = await me.GetLeaderboardAsync(mine, board, "daily");
        Assert.Equal(players.Select(p => p.Session.UserId).Reverse(), top.Records.Select(r => r.UserId));
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7], top.Records.Select(r => r.Rank));
        // Player 3 has three longer runs ahead of it, those of players 4, 5 and 6, which gives
        // rank 4.
        Assert.Equal((4L, mine.UserId), (top.Own!.Rank, top.Own.UserId));
        Assert.All(top.Records, r => Assert.False(string.IsNullOrEmpty(r.Username)));

        var page1 = await me.GetLeaderboardAsync(mine, board, "all", limit: 3);
        var page2 = await me.GetLeaderboardAsync(mine, board, "all", limit: 3, cursor: page1.Cursor);
        Assert.Equal([4L, 5, 6], page2.Records.Select(r => r.Rank));

        var around = await me.GetAroundMeAsync(mine, board, "all", limit: 3);
        // The limit counts the caller too: three rows are one above, the caller at 4, and one
        // below.
        Assert.Equal([3L, 4, 5], around.Records.Select(r => r.Rank));

        // The next day (still the same week), a new day's board is empty; the week and all time keep the runs.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Empty((await me.GetLeaderboardAsync(mine, board, "daily")).Records);
        Assert.Equal(7, (await me.GetLeaderboardAsync(mine, board, "weekly")).Records.Count);
        // Monday 00:00 UTC starts a new week.
        clock.Advance(TimeSpan.FromDays(5) - TimeSpan.FromHours(12));
        // The two moves add up to 5 days and 12 hours. That reaches Monday only if the clock began
        // at noon or later on the Tuesday, so a change to its starting time can break this check.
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
        // SQLite alone is enough here, since the theory is about how the request is refused and
        // not about how rows are stored.
        await using var backend = await StoreBackend.StartAsync("sqlite");
        var (_, session) = await backend.NewPlayerAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseUri };
        // A plain HttpClient is used so that the query reaches the server exactly as written;
        // "%21%21" arrives as a cursor of "!!".
        using var request = new HttpRequestMessage(HttpMethod.Get, CompetitionRoutes.Board(board) + "?" + query);
        // The token is a valid one, so the refusal comes from the board or the query and not from
        // a missing sign-in.
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        using var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        Assert.Contains("\"detail\"", await response.Content.ReadAsStringAsync());
    }
}
