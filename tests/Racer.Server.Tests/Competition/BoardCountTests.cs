using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Racer.Server.Competition;
using Racer.Server.Storage;
using Racer.Server.Storage.Migrations;
using Racer.Services.Competition;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Competition;

/// <summary>
/// Ranks come from the boards' score counts: every rank the store answers must equal the row's place in the board's
/// own order, whatever buckets the scores fall in, after new rows, improvements, ties, removals and an upgrade.
/// </summary>
public sealed class BoardCountTests : IAsyncLifetime
{
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    private const string Board = "oneway-HighwayDay";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-counts-" + Guid.NewGuid().ToString("N"));
    private PostgresTestDatabase? database;
    private IBackendStore? opened;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(dir);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        opened?.Dispose();
        SqliteConnection.ClearAllPools();
        if (database is not null) await database.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private async Task<IBackendStore> OpenAsync(string store)
    {
        opened?.Dispose();
        if (store == "postgres")
        {
            database ??= await PostgresTestDatabase.CreateAsync();
            return opened = new PostgresBackendStore(database.ConnectionString);
        }
        return opened = new SqliteBackendStore(Path.Combine(dir, "backend.db"));
    }

    private DbConnection Raw(string store) => store == "postgres"
        ? new NpgsqlConnection(database!.ConnectionString)
        : new SqliteConnection($"Data Source={Path.Combine(dir, "backend.db")};Pooling=False");

    private static async Task ExecuteAsync(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    private static StoredRun Run(string user, long score, long time) =>
        new("run-" + Guid.NewGuid().ToString("N"), user, Board, RunAnswer.Accepted, null, score, 1, "HighwayDay", 0, 2, null, "{}", [1], time);

    // Every row's rank against its index in the board's order, and the rows beside each place against the same order.
    private static async Task AssertRanksFollowTheOrderAsync(ICompetitionStore runs, string period)
    {
        var order = await runs.ListBoardAsync(Board, period, 0, 1000);
        var ranks = new List<long>();
        var standings = new List<long>();
        foreach (var row in order)
        {
            ranks.Add(await runs.RankAsync(Board, period, row.Place));
            standings.Add((await runs.StandingsAsync(Board, [period, "day:1999-01-01"], row.UserId)).Single().Rank);
        }
        Assert.Equal(Enumerable.Range(1, order.Count).Select(i => (long)i), ranks);
        Assert.Equal(ranks, standings);
        foreach (var i in new[] { 0, order.Count / 2, order.Count - 1 }.Where(i => i >= 0 && i < order.Count).Distinct())
        {
            Assert.Equal(order.Skip(i + 1).Take(4).Select(r => r.RunId), (await runs.ListBoardBesideAsync(Board, period, order[i].Place, 4, ahead: false)).Select(r => r.RunId));
            Assert.Equal(order.Skip(Math.Max(0, i - 4)).Take(Math.Min(4, i)).Select(r => r.RunId),
                (await runs.ListBoardBesideAsync(Board, period, order[i].Place, 4, ahead: true)).Select(r => r.RunId));
        }
    }

    // Scores on and around each bucket edge (16, 256, 4,096, 65,536 points) and far past the top level's first bucket.
    private static readonly long[] EdgeScores = [0, 1, 15, 16, 17, 255, 256, 4095, 4096, 4097, 65_535, 65_536, 70_000, 131_072, 5_000_000];

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Ranks_follow_the_board_order_through_new_rows_improvements_ties_and_removals(string store)
    {
        var runs = (ICompetitionStore)await OpenAsync(store);
        var random = new Random(21);
        var users = Enumerable.Range(0, 40).Select(i => $"user-{i:D2}").ToArray();
        var all = new (string, string)[] { (Board, "all") };
        long time = 1_000;
        var sent = new List<StoredRun>();
        for (int step = 0; step < 160; step++)
        {
            // Most runs land on an edge score or beside one, some tie an earlier score exactly.
            long score = step % 5 == 4 && sent.Count > 0 ? sent[random.Next(sent.Count)].Score
                : Math.Max(0, EdgeScores[random.Next(EdgeScores.Length)] + random.Next(-2, 3));
            var run = Run(users[random.Next(users.Length)], score, time += random.Next(1, 3));
            sent.Add(run);
            await runs.AddRunAsync(run, all, null);
        }
        await AssertRanksFollowTheOrderAsync(runs, "all");

        // A tie goes to the earlier run: a later equal score ranks behind, an improvement by one point goes ahead.
        var board = await runs.ListBoardAsync(Board, "all", 0, 1000);
        var tied = board[board.Count / 2];
        await runs.AddRunAsync(Run("tie-later", tied.Score, time += 1), all, null);
        Assert.Equal(await runs.RankAsync(Board, "all", tied.Place) + 1, await RankOfAsync(runs, "tie-later"));
        await runs.AddRunAsync(Run("tie-later", tied.Score + 1, time += 1), all, null);
        Assert.True(await RankOfAsync(runs, "tie-later") < await runs.RankAsync(Board, "all", tied.Place));
        await AssertRanksFollowTheOrderAsync(runs, "all");

        // An operator's removal hands the place to the player's next best, and the counts follow.
        var audit = new AuditEntry(1, "console", "remove run", "", "test");
        foreach (var run in sent.Where((_, i) => i % 7 == 0)) await runs.RemoveRunAsync(run.Id, audit with { Target = run.Id });
        await AssertRanksFollowTheOrderAsync(runs, "all");
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Runs_sent_at_once_by_the_same_players_leave_counts_that_match_the_board(string store)
    {
        var runs = (ICompetitionStore)await OpenAsync(store);
        var places = new (string, string)[] { (Board, "all"), (Board, "day:2030-01-01"), ("daily-2030-01-01", "all") };
        // Eight players, each sending twenty runs together (two devices, a retrying queue), over several buckets.
        await Task.WhenAll(Enumerable.Range(0, 160).Select(i => Task.Run(() =>
            runs.AddRunAsync(Run($"player-{i % 8}", (i * 7_919) % 70_000, 1_000 + i), places, null))));
        foreach (var (board, period) in places)
        {
            var order = await runs.ListBoardAsync(board, period, 0, 100);
            Assert.Equal(8, order.Count);
            Assert.All(order, row => Assert.Equal(Enumerable.Range(0, 160).Where(i => $"player-{i % 8}" == row.UserId).Max(i => (i * 7_919) % 70_000), row.Score));
        }
        await AssertRanksFollowTheOrderAsync(runs, "all");
        await AssertRanksFollowTheOrderAsync(runs, "day:2030-01-01");
    }

    private static async Task<long> RankOfAsync(ICompetitionStore runs, string user) =>
        await runs.RankAsync(Board, "all", (await runs.FindBoardRowAsync(Board, "all", user))!.Place);

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_days_and_a_weeks_counts_start_empty_at_their_boundary(string store)
    {
        var runs = (ICompetitionStore)await OpenAsync(store);
        // 2030-01-06 is a Sunday: the last millisecond of a day and week, then the first of the next.
        var sunday = new DateTimeOffset(2030, 1, 6, 23, 59, 59, 999, TimeSpan.Zero);
        var monday = sunday.AddMilliseconds(1);
        string Key(string period, DateTimeOffset at) => BoardPeriods.Key(period, at);
        (string, string)[] Places(DateTimeOffset at) => [.. BoardPeriods.Names.Select(p => (Board, Key(p, at)))];

        await runs.AddRunAsync(Run("late", 900, sunday.ToUnixTimeMilliseconds()), Places(sunday), null);
        await runs.AddRunAsync(Run("early", 100, monday.ToUnixTimeMilliseconds()), Places(monday), null);
        await runs.AddRunAsync(Run("late", 950, monday.ToUnixTimeMilliseconds() + 1), Places(monday), null);

        // Sunday's day and week hold only the late run; Monday's the early run behind the late one's second best.
        Assert.Equal(1L, await RankInAsync(runs, "late", Key(CompetitionRoutes.Daily, sunday)));
        Assert.Equal(1L, await RankInAsync(runs, "late", Key(CompetitionRoutes.Weekly, sunday)));
        Assert.Equal(2L, await RankInAsync(runs, "early", Key(CompetitionRoutes.Daily, monday)));
        Assert.Equal(2L, await RankInAsync(runs, "early", Key(CompetitionRoutes.Weekly, monday)));
        Assert.Equal(950L, (await runs.FindBoardRowAsync(Board, Key(CompetitionRoutes.All, monday), "late"))!.Score);
        Assert.Null(await runs.FindBoardRowAsync(Board, Key(CompetitionRoutes.Weekly, sunday), "early"));
        foreach (var period in BoardPeriods.Names.Select(p => Key(p, sunday)).Concat(BoardPeriods.Names.Select(p => Key(p, monday))).Distinct())
            await AssertRanksFollowTheOrderAsync(runs, period);
    }

    private static async Task<long> RankInAsync(ICompetitionStore runs, string user, string period) =>
        await runs.RankAsync(Board, period, (await runs.FindBoardRowAsync(Board, period, user))!.Place);

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Boards_written_before_the_counts_existed_rank_right_after_the_upgrade(string store)
    {
        // A database one step behind: the boards' rows without their counts, as the release before left them.
        (await OpenAsync(store)).Dispose();
        opened = null;
        await using (var c = Raw(store))
        {
            await c.OpenAsync();
            await ExecuteAsync(c, $"DROP TABLE board_counts; DELETE FROM {SchemaMigrator.Table} WHERE version = 7;");
            var values = string.Join(", ", EdgeScores.Concat(EdgeScores.Take(5)).Select((s, i) =>
                $"('{Board}', 'all', 'old-{i}', {s}, {1000 + i}, 'old-run-{i}', 1)"));
            await ExecuteAsync(c, $"INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES {values}");
        }

        var runs = (ICompetitionStore)await OpenAsync(store);
        Assert.Equal(EdgeScores.Length + 5, (await runs.ListBoardAsync(Board, "all", 0, 100)).Count);
        await AssertRanksFollowTheOrderAsync(runs, "all");
        // The carried-over counts go on being kept: a new best among the old rows ranks where the order puts it.
        await runs.AddRunAsync(Run("old-3", 70_001, 5_000), [(Board, "all")], null);
        await AssertRanksFollowTheOrderAsync(runs, "all");
        Assert.Equal(3L, await RankOfAsync(runs, "old-3"));
    }
}
