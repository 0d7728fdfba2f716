/*
 * Stores submitted runs and keeps the leaderboards built from them. A board holds one row per
 * player and period, their best run, and a second table counts scores in buckets so that a rank
 * need not read every row ahead. The two must change together: PutBest and RemoveRunAsync alter a
 * board row and pass the old and new score to Count, or ranks would drift from the rows.
 * AddRunAsync feeds PutBest for each board the caller names, and RemoveRunAsync takes a run off
 * and puts the player's next best in its place.
 */
using Microsoft.Data.Sqlite;
using Racer.Server.Competition;
using Racer.Services.Competition;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore : ICompetitionStore
{
    /// <summary>
    /// The insert's values and ReadRun both follow this order, so a new column must be added in all
    /// three places.
    /// </summary>
    private const string RunColumns = "id, user_id, board, status, reason, score, seed, map, mode, car, challenge, claim, trace, create_time";

    // Rank order: points down, then the earlier run, then the run id; the players ahead are counted through the board's
    // score counts (see BoardCounts), so a rank reads a few dozen count rows and the same score's earlier runs.
    private static readonly string RankSql = $"""
        SELECT {BoardCounts.RankSql} FROM (SELECT $b AS board, $p AS period, $s AS score, $a AS achieved, $r AS run_id) b
        """;

    /// <summary>
    /// Gives the player's row and rank for up to three periods in one query; the period is column 6
    /// and the rank column 7, after the six of BoardRowColumns.
    /// </summary>
    private static readonly string StandingsSql = $"""
        SELECT {BoardRowColumns}, b.period, {BoardCounts.RankSql} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
        WHERE b.board = $b AND b.period IN ($p0, $p1, $p2) AND b.user_id = $u
        """;

    /// <summary>
    /// ReadRows and StandingsAsync read these by position. Queries join users from the left with a
    /// default name, so a score whose account is missing still shows.
    /// </summary>
    private const string BoardRowColumns = "b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car";

    public Task<StoredRun?> FindRunAsync(string runId) =>
        ReadAsync(s => FindRun(s, runId));

    private static StoredRun? FindRun(SqliteSession s, string runId)
    {
        using var r = s.Command($"SELECT {RunColumns} FROM runs WHERE id = $id", ("$id", runId)).ExecuteReader();
        return r.Read() ? ReadRun(r) : null;
    }

    private static StoredRun ReadRun(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5),
        r.GetInt32(6), r.GetString(7), r.GetInt32(8), r.GetInt32(9), r.IsDBNull(10) ? null : r.GetString(10), r.GetString(11),
        (byte[])r.GetValue(12), r.GetInt64(13));

    /// <summary>
    /// A run id is stored once: sending it again answers the stored run with both flags false and
    /// touches neither boards nor rewards. The status is not looked at here, so the caller decides
    /// by the list of boards where a run counts; an empty list only stores it.
    /// </summary>
    public Task<RunAdded> AddRunAsync(StoredRun run, IReadOnlyList<(string Board, string Period)> boards, ChallengeReward? reward) =>
        WriteAsync(s =>
        {
            if (FindRun(s, run.Id) is { } stored) return new RunAdded(stored, false, false);
            s.Command($"""
                INSERT INTO runs ({RunColumns}) VALUES ($id, $u, $b, $st, $re, $sc, $se, $m, $mo, $c, $ch, $cl, $t, $ct)
                """, ("$id", run.Id), ("$u", run.UserId), ("$b", run.Board), ("$st", run.Status), ("$re", run.Reason), ("$sc", run.Score),
                ("$se", run.Seed), ("$m", run.Map), ("$mo", run.Mode), ("$c", run.Car), ("$ch", run.Challenge), ("$cl", run.Claim),
                ("$t", run.Trace), ("$ct", run.CreateTime)).ExecuteNonQuery();
            foreach (var (board, period) in boards) PutBest(s, board, period, run.UserId, run.Score, run.CreateTime, run.Id, run.Car);
            // One reward per player and day. A second run that day meets the conflict, inserts no
            // row and answers false, as does a run without a reward.
            bool rewarded = reward is { } r && s.Command("""
                INSERT INTO challenge_rewards (user_id, day, run_id, coins, create_time) VALUES ($u, $d, $r, $c, $t)
                ON CONFLICT (user_id, day) DO NOTHING
                """, ("$u", run.UserId), ("$d", r.Day), ("$r", run.Id), ("$c", r.Coins), ("$t", run.CreateTime)).ExecuteNonQuery() == 1;
            return new RunAdded(run, true, rewarded);
        });

    public Task<IReadOnlyList<BoardRow>> ListBoardAsync(string board, string period, long offset, int limit) =>
        ReadAsync<IReadOnlyList<BoardRow>>(s => ReadRows(s.Command($"""
            SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
            WHERE b.board = $b AND b.period = $p ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $l OFFSET $o
            """, ("$b", board), ("$p", period), ("$l", limit), ("$o", offset)), []));

    // Two ranges of the rank index each way: the same points beyond the place, then the points beyond them.
    public Task<IReadOnlyList<BoardRow>> ListBoardBesideAsync(string board, string period, BoardPlace place, int limit, bool ahead) =>
        ReadAsync<IReadOnlyList<BoardRow>>(s =>
        {
            var args = new (string, object?)[] { ("$b", board), ("$p", period), ("$s", place.Score), ("$a", place.Achieved), ("$r", place.RunId), ("$l", limit) };
            // Both directions fetch the nearest rows first, so LIMIT drops the farthest. Ahead
            // therefore sorts backwards. Time and run id compare as a pair: the id decides only
            // when the times are equal, and the strict comparison leaves out the place itself.
            var rows = ReadRows(s.Command(ahead ? $"""
                SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $b AND b.period = $p AND b.score = $s AND (b.achieved, b.run_id) < ($a, $r)
                ORDER BY b.achieved DESC, b.run_id DESC LIMIT $l
                """ : $"""
                SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $b AND b.period = $p AND b.score = $s AND (b.achieved, b.run_id) > ($a, $r)
                ORDER BY b.achieved, b.run_id LIMIT $l
                """, args), []);
            if (rows.Count < limit)
            {
                // Only the remainder is asked for. With limit 3 ahead of a place at 100 points and
                // one earlier run at 100, the second query takes two rows above 100, lowest first,
                // say 110 and 120.
                args[5] = ("$l", limit - rows.Count);
                ReadRows(s.Command(ahead ? $"""
                    SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                    WHERE b.board = $b AND b.period = $p AND b.score > $s
                    ORDER BY b.score, b.achieved DESC, b.run_id DESC LIMIT $l
                    """ : $"""
                    SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                    WHERE b.board = $b AND b.period = $p AND b.score < $s
                    ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $l
                    """, args), rows);
            }
            // Ahead was gathered outwards from the place, 100, 110, 120; reversed it reads in
            // board order, 120, 110, 100.
            if (ahead) rows.Reverse();
            return rows;
        });

    /// <summary>
    /// Appends to the list it is given and returns that same list, which lets a second range follow
    /// the first.
    /// </summary>
    private static List<BoardRow> ReadRows(SqliteCommand command, List<BoardRow> rows)
    {
        using var r = command.ExecuteReader();
        while (r.Read()) rows.Add(new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)));
        return rows;
    }

    /// <summary>
    /// Null when the player has no score in that board and period.
    /// </summary>
    public Task<BoardRow?> FindBoardRowAsync(string board, string period, string userId) =>
        ReadAsync(s => ReadRows(s.Command($"""
            SELECT {BoardRowColumns} FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
            WHERE b.board = $b AND b.period = $p AND b.user_id = $u
            """, ("$b", board), ("$p", period), ("$u", userId)), []).FirstOrDefault());

    /// <summary>
    /// The place is passed as plain values and forms a single row of its own, so it need not be on
    /// the board; that row also means there is always a result to cast.
    /// </summary>
    public Task<long> RankAsync(string board, string period, BoardPlace place) =>
        ReadAsync(s => (long)s.Command(RankSql, ("$b", board), ("$p", period), ("$s", place.Score), ("$a", place.Achieved), ("$r", place.RunId))
            .ExecuteScalar()!);

    /// <summary>
    /// A period without a score has no standing, and the order is not fixed, so callers match by
    /// the period in each one.
    /// </summary>
    public Task<IReadOnlyList<BoardStanding>> StandingsAsync(string board, IReadOnlyList<string> periods, string userId) =>
        ReadAsync<IReadOnlyList<BoardStanding>>(s =>
        {
            // The query has three period slots; a shorter list repeats its last entry, which IN
            // ignores. At least one period is needed, and those past the third are not read.
            string Period(int i) => periods[Math.Min(i, periods.Count - 1)];
            using var r = s.Command(StandingsSql, ("$b", board), ("$p0", Period(0)), ("$p1", Period(1)), ("$p2", Period(2)), ("$u", userId)).ExecuteReader();
            var standings = new List<BoardStanding>();
            while (r.Read())
                standings.Add(new BoardStanding(r.GetString(6),
                    new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)), r.GetInt64(7)));
            return standings;
        });

    // A player's best in one board and period, and the score counts that follow it: only more points replace a best.
    private static void PutBest(SqliteSession s, string board, string period, string userId, long score, long achieved, string runId, int car)
    {
        long? old = s.Command("SELECT score FROM board_scores WHERE board = $b AND period = $p AND user_id = $u",
            ("$b", board), ("$p", period), ("$u", userId)).ExecuteScalar() is long o ? o : null;
        // Without a stored score the comparison with null is false and the run goes in. An equal
        // score returns here, so the earlier run keeps its place.
        if (old >= score) return;
        s.Command("""
            INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES ($b, $p, $u, $s, $a, $r, $c)
            ON CONFLICT (board, period, user_id) DO UPDATE SET
                score = excluded.score, achieved = excluded.achieved, run_id = excluded.run_id, car = excluded.car
            """, ("$b", board), ("$p", period), ("$u", userId), ("$s", score), ("$a", achieved), ("$r", runId), ("$c", car)).ExecuteNonQuery();
        Count(s, board, period, old, score);
    }

    /// <summary>
    /// A null old score means a new row and a null new score a removed one. The changes are added
    /// to the stored counts, so calling this twice for one change would count it twice.
    /// </summary>
    private static void Count(SqliteSession s, string board, string period, long? old, long? now)
    {
        foreach (var (level, bucket, delta) in BoardCounts.Changes(old, now))
            s.Command("""
                INSERT INTO board_counts (board, period, level, bucket, n) VALUES ($b, $p, $l, $k, $n)
                ON CONFLICT (board, period, level, bucket) DO UPDATE SET n = n + excluded.n
                """, ("$b", board), ("$p", period), ("$l", level), ("$k", bucket), ("$n", delta)).ExecuteNonQuery();
    }

    public Task<IReadOnlyList<StoredRun>> ListRejectedRunsAsync(int limit) =>
        ReadAsync<IReadOnlyList<StoredRun>>(s =>
        {
            using var r = s.Command($"SELECT {RunColumns} FROM runs WHERE status = 'rejected' ORDER BY create_time DESC LIMIT $l", ("$l", limit))
                .ExecuteReader();
            var runs = new List<StoredRun>();
            while (r.Read()) runs.Add(ReadRun(r));
            return runs;
        });

    /// <summary>
    /// Answers false, with nothing written and no audit entry, when the run is missing or not
    /// accepted; a second removal of the same run ends there too.
    /// </summary>
    public Task<bool> RemoveRunAsync(string runId, AuditEntry audit) =>
        WriteAsync(s =>
        {
            if (FindRun(s, runId) is not { Status: RunAnswer.Accepted } run) return false;
            // The status changes before the player's accepted runs are read below, or the removed
            // run could be chosen again as their best.
            s.Command("UPDATE runs SET status = $st, reason = $re WHERE id = $id", ("$st", RunRemoval.Status), ("$re", RunRemoval.PlayerReason), ("$id", runId))
                .ExecuteNonQuery();
            // The places are noted before the delete, since afterwards nothing tells which boards
            // the run stood on.
            var places = new List<(string Board, string Period)>();
            using (var r = s.Command("SELECT board, period FROM board_scores WHERE run_id = $id", ("$id", runId)).ExecuteReader())
                while (r.Read()) places.Add((r.GetString(0), r.GetString(1)));
            s.Command("DELETE FROM board_scores WHERE run_id = $id", ("$id", runId)).ExecuteNonQuery();
            // A board row carries the score of the run it names, so the run's own score is the one
            // to take out of the counts.
            foreach (var (board, period) in places) Count(s, board, period, run.Score, null);
            // A run that was nobody's best leaves the boards as they are, and the player's other
            // runs need not be read.
            if (places.Count > 0)
            {
                var others = new List<StoredRun>();
                using (var r = s.Command($"SELECT {RunColumns} FROM runs WHERE user_id = $u AND status = $st", ("$u", run.UserId), ("$st", RunAnswer.Accepted))
                           .ExecuteReader())
                    while (r.Read()) others.Add(ReadRun(r));
                // The old row is gone, so PutBest inserts the next best as new and counts it.
                // Removing a 900 with a 700 behind it takes 900 out of the counts and adds 700;
                // with no other run the player leaves that board.
                foreach (var (board, period) in places)
                    if (RunRemoval.Best(others, board, period) is { } best)
                        PutBest(s, board, period, run.UserId, best.Score, best.CreateTime, best.Id, best.Car);
            }
            AddAudit(s, audit);
            return true;
        });
}
