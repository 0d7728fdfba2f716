/*
 * Stores finished runs, ranks players on boards and pays challenge rewards. The runs table holds
 * the runs, board_scores one best per player, board and period, and board_counts the score counts
 * that ranks are computed from. A write changes board_scores through PutBestsAsync or a delete,
 * collects the resulting count changes in a list, and hands that list to CountAsync before the
 * same transaction commits, so scores and counts stay in step. Board order is more points first,
 * then the earlier achieved time, then the run id; the paging queries must agree on it.
 */
using Npgsql;
using Racer.Server.Competition;
using Racer.Services.Competition;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore : ICompetitionStore
{
    /// <summary>
    /// This order is used three times: by the INSERT in AddRunAsync, whose 14 arguments must follow
    /// it, by the SELECTs, and by ReadRun, which reads positions 0 to 13.
    /// </summary>
    private const string RunColumns = "id, user_id, board, status, reason, score, seed, map, mode, car, challenge, claim, trace, create_time";
    /// <summary>
    /// The LEFT JOIN keeps a score whose user row is missing, and COALESCE turns its NULL name into
    /// an empty one. ReadRowsAsync reads these as positions 0 to 5.
    /// </summary>
    private const string BoardRowColumns = "b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car";

    // The players ahead through the board's score counts (see BoardCounts).
    private static readonly string RankSql = $"""
        SELECT {BoardCounts.RankSql} FROM (SELECT $1::text AS board, $2::text AS period, $3::bigint AS score, $4::bigint AS achieved, $5::text AS run_id) b
        """;

    /// <summary>
    /// Period and rank follow the board row's six columns, at positions 6 and 7. A period in which
    /// the player has no score yields no row, and no order is set, so results have to be matched by
    /// their period.
    /// </summary>
    private static readonly string StandingsSql = $"""
        SELECT {BoardRowColumns}, b.period, {BoardCounts.RankSql} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
        WHERE b.board = $1 AND b.period = ANY($2) AND b.user_id = $3
        """;

    public Task<StoredRun?> FindRunAsync(string runId) => ReadAsync(c => FindRunAsync(c, null, runId));

    /// <summary>
    /// AddRunAsync passes its transaction to look up the run that won; plain reads pass null.
    /// </summary>
    private static async Task<StoredRun?> FindRunAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string runId)
    {
        await using var cmd = Command(c, tx, $"SELECT {RunColumns} FROM runs WHERE id = $1", runId);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? ReadRun(r) : null;
    }

    private static StoredRun ReadRun(NpgsqlDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5),
        r.GetInt32(6), r.GetString(7), r.GetInt32(8), r.GetInt32(9), r.IsDBNull(10) ? null : r.GetString(10), r.GetString(11),
        (byte[])r.GetValue(12), r.GetInt64(13));

    // Another node may store the same run id at the same moment: the insert that loses finds the winner's run.
    public Task<RunAdded> AddRunAsync(StoredRun run, IReadOnlyList<(string Board, string Period)> boards, ChallengeReward? reward) =>
        WriteAsync(async (c, tx) =>
        {
            await using (var insert = Command(c, tx, $"""
                INSERT INTO runs ({RunColumns}) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14)
                ON CONFLICT (id) DO NOTHING
                """, run.Id, run.UserId, run.Board, run.Status, run.Reason, run.Score, run.Seed, run.Map, run.Mode, run.Car,
                run.Challenge, run.Claim, run.Trace, run.CreateTime))
            {
                // No row inserted means the run is already stored. The stored one is returned with
                // both flags false, and bests, counts and reward stay untouched, so sending a run
                // twice counts it once.
                if (await insert.ExecuteNonQueryAsync() == 0)
                    return new RunAdded((await FindRunAsync(c, tx, run.Id))!, false, false);
            }
            // PutBestsAsync fills this and CountAsync writes it, so the two calls must keep this
            // order.
            var counts = new List<(string, string, int, long, int)>();
            await PutBestsAsync(c, tx, run.UserId, [.. boards.Select(b => new Best(b.Board, b.Period, run.Score, run.CreateTime, run.Id, run.Car))], counts);
            await CountAsync(c, tx, counts);
            bool rewarded = false;
            // The key is user and day: a second rewarded run on the same day inserts nothing, and
            // rewarded stays false. The payment commits or is undone together with the run.
            if (reward is { } r)
            {
                await using var pay = Command(c, tx, """
                    INSERT INTO challenge_rewards (user_id, day, run_id, coins, create_time) VALUES ($1, $2, $3, $4, $5)
                    ON CONFLICT (user_id, day) DO NOTHING
                    """, run.UserId, r.Day, run.Id, r.Coins, run.CreateTime);
                rewarded = await pay.ExecuteNonQueryAsync() == 1;
            }
            return new RunAdded(run, true, rewarded);
        });

    /// <summary>
    /// The SQL takes the limit as $3 and the offset as $4, the reverse of this method's parameters.
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> ListBoardAsync(string board, string period, long offset, int limit) =>
        ReadAsync<IReadOnlyList<BoardRow>>(async c => await ReadRowsAsync(Command(c, null, $"""
            SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
            WHERE b.board = $1 AND b.period = $2 ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $3 OFFSET $4
            """, board, period, limit, offset), []));

    // Two ranges of the rank index each way: the same points beyond the place, then the points beyond them.
    public Task<IReadOnlyList<BoardRow>> ListBoardBesideAsync(string board, string period, BoardPlace place, int limit, bool ahead) =>
        ReadAsync<IReadOnlyList<BoardRow>>(async c =>
        {
            // Rows are fetched nearest to the place first, so that LIMIT drops the far ones. For a
            // place of 500 points achieved at 100, looking ahead takes 500-point rows achieved at
            // 99 before those at 98. The strict comparison leaves out the place itself.
            var rows = await ReadRowsAsync(Command(c, null, ahead ? $"""
                SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $1 AND b.period = $2 AND b.score = $3 AND (b.achieved, b.run_id) < ($4, $5)
                ORDER BY b.achieved DESC, b.run_id DESC LIMIT $6
                """ : $"""
                SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $1 AND b.period = $2 AND b.score = $3 AND (b.achieved, b.run_id) > ($4, $5)
                ORDER BY b.achieved, b.run_id LIMIT $6
                """, board, period, place.Score, place.Achieved, place.RunId, limit), []);
            // Tied rows come first and only the remainder is asked for: with a limit of 10 and 3
            // ties, this query takes at most 7 and appends them to the same list.
            if (rows.Count < limit)
                await ReadRowsAsync(Command(c, null, ahead ? $"""
                    SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                    WHERE b.board = $1 AND b.period = $2 AND b.score > $3 ORDER BY b.score, b.achieved DESC, b.run_id DESC LIMIT $4
                    """ : $"""
                    SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                    WHERE b.board = $1 AND b.period = $2 AND b.score < $3 ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $4
                    """, board, period, place.Score, limit - rows.Count), rows);
            // Rows ahead were gathered walking up the board; reversing them restores board order,
            // best first. Rows behind already have it.
            if (ahead) rows.Reverse();
            return rows;
        });

    /// <summary>
    /// Takes over the command and disposes it, and adds to the list it is given, which lets a
    /// caller join two queries in one list.
    /// </summary>
    private static async Task<List<BoardRow>> ReadRowsAsync(NpgsqlCommand command, List<BoardRow> rows)
    {
        await using (command)
        await using (var r = await command.ExecuteReaderAsync())
            while (await r.ReadAsync()) rows.Add(new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)));
        return rows;
    }

    /// <summary>
    /// Null when the player has no score on this board in this period.
    /// </summary>
    public Task<BoardRow?> FindBoardRowAsync(string board, string period, string userId) =>
        ReadAsync(async c => (await ReadRowsAsync(Command(c, null, $"""
            SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
            WHERE b.board = $1 AND b.period = $2 AND b.user_id = $3
            """, board, period, userId), [])).FirstOrDefault());

    /// <summary>
    /// The place is passed as values, so it need not be a row of the board.
    /// </summary>
    public Task<long> RankAsync(string board, string period, BoardPlace place) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, RankSql, board, period, place.Score, place.Achieved, place.RunId);
            // Unboxing needs the exact type, so the rank expression must yield a bigint; an
            // integer would throw here.
            return (long)(await cmd.ExecuteScalarAsync())!;
        });

    public Task<IReadOnlyList<BoardStanding>> StandingsAsync(string board, IReadOnlyList<string> periods, string userId) =>
        ReadAsync<IReadOnlyList<BoardStanding>>(async c =>
        {
            await using var cmd = Command(c, null, StandingsSql, board, periods.ToArray(), userId);
            await using var r = await cmd.ExecuteReaderAsync();
            var standings = new List<BoardStanding>();
            while (await r.ReadAsync())
                standings.Add(new BoardStanding(r.GetString(6),
                    new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)), r.GetInt64(7)));
            return standings;
        });

    /// <summary>
    /// A score that may become the player's best. Achieved is the run's create time, which settles
    /// ties.
    /// </summary>
    private readonly record struct Best(string Board, string Period, long Score, long Achieved, string RunId, int Car);

    // A player's bests in some boards and periods: only more points replace one. First rows are inserted in one
    // statement, or found taken (by the same player's run on another node, which the insert waits for); the rows that
    // exist are locked before they are read, in one statement too, so the count changes always start from the best
    // that is really replaced. Rows are taken in board and period order, the same in every transaction.
    private static async Task PutBestsAsync(NpgsqlConnection c, NpgsqlTransaction tx, string userId, IReadOnlyList<Best> bests,
        List<(string, string, int, long, int)> counts)
    {
        // A board and period pair may appear once in bests, since the pair identifies a row in the
        // steps below.
        if (bests.Count == 0) return;
        // Ordinal order does not depend on a node's culture, so all nodes sort the same way.
        var sorted = bests.OrderBy(b => b.Board, StringComparer.Ordinal).ThenBy(b => b.Period, StringComparer.Ordinal).ToList();
        var inserted = new HashSet<(string, string)>();
        // The parallel arrays become rows through unnest, and ordinality carries the sorted order
        // into the insert. RETURNING lists just the rows really inserted, which tells new bests
        // from those already held.
        await using (var insert = Command(c, tx, """
            INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car)
            SELECT b, p, $3, s, a, r, k FROM unnest($1::text[], $2::text[], $4::bigint[], $5::bigint[], $6::text[], $7::int[])
                WITH ORDINALITY AS d(b, p, s, a, r, k, i) ORDER BY i
            ON CONFLICT (board, period, user_id) DO NOTHING
            RETURNING board, period
            """, sorted.Select(b => b.Board).ToArray(), sorted.Select(b => b.Period).ToArray(), userId, sorted.Select(b => b.Score).ToArray(),
            sorted.Select(b => b.Achieved).ToArray(), sorted.Select(b => b.RunId).ToArray(), sorted.Select(b => b.Car).ToArray()))
        await using (var r = await insert.ExecuteReaderAsync())
            while (await r.ReadAsync()) inserted.Add((r.GetString(0), r.GetString(1)));
        // A null old score tells the counts that the player is new on this board and period.
        foreach (var b in sorted.Where(b => inserted.Contains((b.Board, b.Period)))) Note(counts, b.Board, b.Period, null, b.Score);
        var taken = sorted.Where(b => !inserted.Contains((b.Board, b.Period))).ToList();
        if (taken.Count == 0) return;
        var held = new Dictionary<(string, string), long>();
        await using (var find = Command(c, tx, """
            SELECT board, period, score FROM board_scores
            WHERE user_id = $3 AND (board, period) IN (SELECT * FROM unnest($1::text[], $2::text[]))
            ORDER BY board, period FOR UPDATE
            """, taken.Select(b => b.Board).ToArray(), taken.Select(b => b.Period).ToArray(), userId))
        await using (var r = await find.ExecuteReaderAsync())
            while (await r.ReadAsync()) held[(r.GetString(0), r.GetString(1))] = r.GetInt64(2);
        foreach (var b in taken)
        {
            long old = held[(b.Board, b.Period)];
            // Equal points keep the held row and with it the earlier achieved time. With 500 held,
            // another 500 changes nothing, while 520 replaces it and is noted as a move from 500
            // to 520.
            if (old >= b.Score) continue;
            await using (var update = Command(c, tx, """
                UPDATE board_scores SET score = $4, achieved = $5, run_id = $6, car = $7 WHERE board = $1 AND period = $2 AND user_id = $3
                """, b.Board, b.Period, userId, b.Score, b.Achieved, b.RunId, b.Car))
                await update.ExecuteNonQueryAsync();
            Note(counts, b.Board, b.Period, old, b.Score);
        }
    }

    /// <summary>
    /// Translates one score change into count changes without touching the database: a null old
    /// score means a row added, a null new one a row removed.
    /// </summary>
    private static void Note(List<(string, string, int, long, int)> counts, string board, string period, long? old, long? now)
    {
        foreach (var (level, bucket, delta) in BoardCounts.Changes(old, now)) counts.Add((board, period, level, bucket, delta));
    }

    // One statement for every count a transaction changes, in one order for every transaction, so two writers on the
    // same buckets wait for each other rather than deadlock.
    private static async Task CountAsync(NpgsqlConnection c, NpgsqlTransaction tx, List<(string Board, string Period, int Level, long Bucket, int Delta)> counts)
    {
        if (counts.Count == 0) return;
        // Changes to the same bucket are summed, because ON CONFLICT DO UPDATE may not touch a row
        // twice in one statement. If a removed score gives -1 and its replacement +1 in one
        // bucket, the sum is 0 and the bucket is not written.
        var sorted = counts.GroupBy(x => (x.Board, x.Period, x.Level, x.Bucket)).Select(g => (g.Key, Delta: g.Sum(x => x.Delta)))
            .Where(x => x.Delta != 0)
            .OrderBy(x => x.Key.Board, StringComparer.Ordinal).ThenBy(x => x.Key.Period, StringComparer.Ordinal).ThenBy(x => x.Key.Level)
            .ThenBy(x => x.Key.Bucket).ToList();
        if (sorted.Count == 0) return;
        // A bucket without a row starts at its delta; an existing one has the delta added to what
        // the database holds at that moment, so no count is read beforehand.
        await using var cmd = Command(c, tx, """
            INSERT INTO board_counts (board, period, level, bucket, n)
            SELECT b, p, l, k, n FROM unnest($1::text[], $2::text[], $3::int[], $4::bigint[], $5::int[]) WITH ORDINALITY AS d(b, p, l, k, n, i) ORDER BY i
            ON CONFLICT (board, period, level, bucket) DO UPDATE SET n = board_counts.n + excluded.n
            """, sorted.Select(x => x.Key.Board).ToArray(), sorted.Select(x => x.Key.Period).ToArray(), sorted.Select(x => x.Key.Level).ToArray(),
            sorted.Select(x => x.Key.Bucket).ToArray(), sorted.Select(x => x.Delta).ToArray());
        await cmd.ExecuteNonQueryAsync();
    }

    public Task<IReadOnlyList<StoredRun>> ListRejectedRunsAsync(int limit) =>
        ReadAsync<IReadOnlyList<StoredRun>>(async c =>
        {
            await using var cmd = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE status = 'rejected' ORDER BY create_time DESC LIMIT $1", limit);
            await using var r = await cmd.ExecuteReaderAsync();
            var runs = new List<StoredRun>();
            while (await r.ReadAsync()) runs.Add(ReadRun(r));
            return runs;
        });

    /// <summary>
    /// Returns false, with no audit entry, when the run is unknown or not accepted. Otherwise the
    /// mark, the rebuilt bests, the counts and the audit entry commit together.
    /// </summary>
    public Task<bool> RemoveRunAsync(string runId, AuditEntry audit) =>
        WriteAsync(async (c, tx) =>
        {
            StoredRun? run;
            // The lock makes a second removal of the same run wait; it then reads the new status
            // and returns false, so the counts are not lowered twice.
            await using (var find = Command(c, tx, $"SELECT {RunColumns} FROM runs WHERE id = $1 FOR UPDATE", runId))
            await using (var r = await find.ExecuteReaderAsync())
                run = await r.ReadAsync() ? ReadRun(r) : null;
            if (run is not { Status: RunAnswer.Accepted }) return false;
            // Must come before the player's accepted runs are listed below, or this run would be
            // among the candidates to replace itself.
            await using (var mark = Command(c, tx, "UPDATE runs SET status = $1, reason = $2 WHERE id = $3", RunRemoval.Status, RunRemoval.PlayerReason, runId))
                await mark.ExecuteNonQueryAsync();
            var places = new List<(string Board, string Period)>();
            // A row carries the id of the run that set it, so this removes the run just where it
            // was the player's best and reports those places.
            await using (var gone = Command(c, tx, "DELETE FROM board_scores WHERE run_id = $1 RETURNING board, period", runId))
            await using (var r = await gone.ExecuteReaderAsync())
                while (await r.ReadAsync()) places.Add((r.GetString(0), r.GetString(1)));
            var counts = new List<(string, string, int, long, int)>();
            // The deleted rows held this run's score, so that is the old value to take out of the
            // counts.
            foreach (var (board, period) in places) Note(counts, board, period, run.Score, null);
            // A run that was nobody's best leaves the boards as they are, and the player's other
            // runs need not be loaded.
            if (places.Count > 0)
            {
                var others = new List<StoredRun>();
                await using (var list = Command(c, tx, $"SELECT {RunColumns} FROM runs WHERE user_id = $1 AND status = $2", run.UserId, RunAnswer.Accepted))
                await using (var r = await list.ExecuteReaderAsync())
                    while (await r.ReadAsync()) others.Add(ReadRun(r));
                var bests = new List<Best>();
                foreach (var (board, period) in places)
                    if (RunRemoval.Best(others, board, period) is { } best) bests.Add(new Best(board, period, best.Score, best.CreateTime, best.Id, best.Car));
                // The places were just emptied, so these are normally inserts. If a parallel run
                // of the player has filled one meanwhile, the usual rule applies and more points
                // win.
                await PutBestsAsync(c, tx, run.UserId, bests, counts);
            }
            await CountAsync(c, tx, counts);
            await AddAuditAsync(c, tx, audit);
            return true;
        });
}
