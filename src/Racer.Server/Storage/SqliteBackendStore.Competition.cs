using Microsoft.Data.Sqlite;
using Racer.Server.Competition;
using Racer.Services.Competition;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore : ICompetitionStore
{
    private const string RunColumns = "id, user_id, board, status, reason, score, seed, map, mode, car, challenge, claim, trace, create_time";

    // Rank order: points down, then the earlier run, then the run id. The rows ahead are counted as two ranges of the rank
    // index (more points; the same points and earlier), since one condition with OR would walk the whole board.
    private const string AheadSql = """
        SELECT (SELECT COUNT(*) FROM board_scores WHERE board = $b AND period = $p AND score > $s)
             + (SELECT COUNT(*) FROM board_scores WHERE board = $b AND period = $p AND score = $s
                    AND (achieved < $a OR (achieved = $a AND run_id < $r)))
        """;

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

    public Task<RunAdded> AddRunAsync(StoredRun run, IReadOnlyList<(string Board, string Period)> boards, ChallengeReward? reward) =>
        WriteAsync(s =>
        {
            if (FindRun(s, run.Id) is { } stored) return new RunAdded(stored, false, false);
            s.Command($"""
                INSERT INTO runs ({RunColumns}) VALUES ($id, $u, $b, $st, $re, $sc, $se, $m, $mo, $c, $ch, $cl, $t, $ct)
                """, ("$id", run.Id), ("$u", run.UserId), ("$b", run.Board), ("$st", run.Status), ("$re", run.Reason), ("$sc", run.Score),
                ("$se", run.Seed), ("$m", run.Map), ("$mo", run.Mode), ("$c", run.Car), ("$ch", run.Challenge), ("$cl", run.Claim),
                ("$t", run.Trace), ("$ct", run.CreateTime)).ExecuteNonQuery();
            foreach (var (board, period) in boards)
                s.Command("""
                    INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES ($b, $p, $u, $s, $a, $r, $c)
                    ON CONFLICT (board, period, user_id) DO UPDATE SET
                        score = excluded.score, achieved = excluded.achieved, run_id = excluded.run_id, car = excluded.car
                    WHERE excluded.score > board_scores.score
                    """, ("$b", board), ("$p", period), ("$u", run.UserId), ("$s", run.Score), ("$a", run.CreateTime), ("$r", run.Id),
                    ("$c", run.Car)).ExecuteNonQuery();
            bool rewarded = reward is { } r && s.Command("""
                INSERT INTO challenge_rewards (user_id, day, run_id, coins, create_time) VALUES ($u, $d, $r, $c, $t)
                ON CONFLICT (user_id, day) DO NOTHING
                """, ("$u", run.UserId), ("$d", r.Day), ("$r", run.Id), ("$c", r.Coins), ("$t", run.CreateTime)).ExecuteNonQuery() == 1;
            return new RunAdded(run, true, rewarded);
        });

    public Task<IReadOnlyList<BoardRow>> ListBoardAsync(string board, string period, long offset, int limit) =>
        ReadAsync<IReadOnlyList<BoardRow>>(s =>
        {
            using var r = s.Command("""
                SELECT b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car FROM board_scores b
                LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $b AND b.period = $p ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $l OFFSET $o
                """, ("$b", board), ("$p", period), ("$l", limit), ("$o", offset)).ExecuteReader();
            var rows = new List<BoardRow>();
            while (r.Read()) rows.Add(new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)));
            return rows;
        });

    public Task<BoardRow?> FindBoardRowAsync(string board, string period, string userId) =>
        ReadAsync(s =>
        {
            using var r = s.Command("""
                SELECT b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car FROM board_scores b
                LEFT JOIN users u ON u.id = b.user_id WHERE b.board = $b AND b.period = $p AND b.user_id = $u
                """, ("$b", board), ("$p", period), ("$u", userId)).ExecuteReader();
            return r.Read() ? new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)) : null;
        });

    public Task<long> RankAsync(string board, string period, BoardRow row) =>
        ReadAsync(s => 1 + (long)s.Command(AheadSql, ("$b", board), ("$p", period), ("$s", row.Score), ("$a", row.Achieved), ("$r", row.RunId))
            .ExecuteScalar()!);

    public Task<IReadOnlyList<StoredRun>> ListRejectedRunsAsync(int limit) =>
        ReadAsync<IReadOnlyList<StoredRun>>(s =>
        {
            using var r = s.Command($"SELECT {RunColumns} FROM runs WHERE status = 'rejected' ORDER BY create_time DESC LIMIT $l", ("$l", limit))
                .ExecuteReader();
            var runs = new List<StoredRun>();
            while (r.Read()) runs.Add(ReadRun(r));
            return runs;
        });

    public Task<bool> RemoveRunAsync(string runId, AuditEntry audit) =>
        WriteAsync(s =>
        {
            if (FindRun(s, runId) is not { Status: RunAnswer.Accepted } run) return false;
            s.Command("UPDATE runs SET status = $st, reason = $re WHERE id = $id", ("$st", RunRemoval.Status), ("$re", RunRemoval.PlayerReason), ("$id", runId))
                .ExecuteNonQuery();
            var places = new List<(string Board, string Period)>();
            using (var r = s.Command("SELECT board, period FROM board_scores WHERE run_id = $id", ("$id", runId)).ExecuteReader())
                while (r.Read()) places.Add((r.GetString(0), r.GetString(1)));
            s.Command("DELETE FROM board_scores WHERE run_id = $id", ("$id", runId)).ExecuteNonQuery();
            if (places.Count > 0)
            {
                var others = new List<StoredRun>();
                using (var r = s.Command($"SELECT {RunColumns} FROM runs WHERE user_id = $u AND status = $st", ("$u", run.UserId), ("$st", RunAnswer.Accepted))
                           .ExecuteReader())
                    while (r.Read()) others.Add(ReadRun(r));
                foreach (var (board, period) in places)
                    if (RunRemoval.Best(others, board, period) is { } best)
                        s.Command("INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES ($b, $p, $u, $s, $a, $r, $c)",
                            ("$b", board), ("$p", period), ("$u", run.UserId), ("$s", best.Score), ("$a", best.CreateTime), ("$r", best.Id), ("$c", best.Car))
                            .ExecuteNonQuery();
            }
            AddAudit(s, audit);
            return true;
        });
}
