using Npgsql;
using Racer.Server.Competition;
using Racer.Services.Competition;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore : ICompetitionStore
{
    private const string RunColumns = "id, user_id, board, status, reason, score, seed, map, mode, car, challenge, claim, trace, create_time";

    public Task<StoredRun?> FindRunAsync(string runId) => ReadAsync(c => FindRunAsync(c, null, runId));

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
                if (await insert.ExecuteNonQueryAsync() == 0)
                    return new RunAdded((await FindRunAsync(c, tx, run.Id))!, false, false);
            }
            foreach (var (board, period) in boards.OrderBy(b => b.Board, StringComparer.Ordinal).ThenBy(b => b.Period, StringComparer.Ordinal))
            {
                await using var upsert = Command(c, tx, """
                    INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES ($1, $2, $3, $4, $5, $6, $7)
                    ON CONFLICT (board, period, user_id) DO UPDATE SET
                        score = excluded.score, achieved = excluded.achieved, run_id = excluded.run_id, car = excluded.car
                    WHERE excluded.score > board_scores.score
                    """, board, period, run.UserId, run.Score, run.CreateTime, run.Id, run.Car);
                await upsert.ExecuteNonQueryAsync();
            }
            bool rewarded = false;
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

    public Task<IReadOnlyList<BoardRow>> ListBoardAsync(string board, string period, long offset, int limit) =>
        ReadAsync<IReadOnlyList<BoardRow>>(async c =>
        {
            await using var cmd = Command(c, null, """
                SELECT b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car FROM board_scores b
                LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = $1 AND b.period = $2 ORDER BY b.score DESC, b.achieved, b.run_id LIMIT $3 OFFSET $4
                """, board, period, limit, offset);
            await using var r = await cmd.ExecuteReaderAsync();
            var rows = new List<BoardRow>();
            while (await r.ReadAsync()) rows.Add(new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)));
            return rows;
        });

    public Task<BoardRow?> FindBoardRowAsync(string board, string period, string userId) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, """
                SELECT b.user_id, COALESCE(u.username, ''), b.score, b.achieved, b.run_id, b.car FROM board_scores b
                LEFT JOIN users u ON u.id = b.user_id WHERE b.board = $1 AND b.period = $2 AND b.user_id = $3
                """, board, period, userId);
            await using var r = await cmd.ExecuteReaderAsync();
            return await r.ReadAsync() ? new BoardRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt32(5)) : null;
        });

    public Task<long> RankAsync(string board, string period, BoardRow row) =>
        ReadAsync(async c =>
        {
            await using var cmd = Command(c, null, """
                SELECT (SELECT COUNT(*) FROM board_scores WHERE board = $1 AND period = $2 AND score > $3)
                     + (SELECT COUNT(*) FROM board_scores WHERE board = $1 AND period = $2 AND score = $3
                            AND (achieved < $4 OR (achieved = $4 AND run_id < $5)))
                """, board, period, row.Score, row.Achieved, row.RunId);
            return 1 + (long)(await cmd.ExecuteScalarAsync())!;
        });

    public Task<IReadOnlyList<StoredRun>> ListRejectedRunsAsync(int limit) =>
        ReadAsync<IReadOnlyList<StoredRun>>(async c =>
        {
            await using var cmd = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE status = 'rejected' ORDER BY create_time DESC LIMIT $1", limit);
            await using var r = await cmd.ExecuteReaderAsync();
            var runs = new List<StoredRun>();
            while (await r.ReadAsync()) runs.Add(ReadRun(r));
            return runs;
        });

    public Task<bool> RemoveRunAsync(string runId, AuditEntry audit) =>
        WriteAsync(async (c, tx) =>
        {
            StoredRun? run;
            await using (var find = Command(c, tx, $"SELECT {RunColumns} FROM runs WHERE id = $1 FOR UPDATE", runId))
            await using (var r = await find.ExecuteReaderAsync())
                run = await r.ReadAsync() ? ReadRun(r) : null;
            if (run is not { Status: RunAnswer.Accepted }) return false;
            await using (var mark = Command(c, tx, "UPDATE runs SET status = $1, reason = $2 WHERE id = $3", RunRemoval.Status, RunRemoval.PlayerReason, runId))
                await mark.ExecuteNonQueryAsync();
            var places = new List<(string Board, string Period)>();
            await using (var gone = Command(c, tx, "DELETE FROM board_scores WHERE run_id = $1 RETURNING board, period", runId))
            await using (var r = await gone.ExecuteReaderAsync())
                while (await r.ReadAsync()) places.Add((r.GetString(0), r.GetString(1)));
            if (places.Count > 0)
            {
                var others = new List<StoredRun>();
                await using (var list = Command(c, tx, $"SELECT {RunColumns} FROM runs WHERE user_id = $1 AND status = $2", run.UserId, RunAnswer.Accepted))
                await using (var r = await list.ExecuteReaderAsync())
                    while (await r.ReadAsync()) others.Add(ReadRun(r));
                foreach (var (board, period) in places)
                {
                    if (RunRemoval.Best(others, board, period) is not { } best) continue;
                    await using var put = Command(c, tx,
                        "INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) VALUES ($1, $2, $3, $4, $5, $6, $7)",
                        board, period, run.UserId, best.Score, best.CreateTime, best.Id, best.Car);
                    await put.ExecuteNonQueryAsync();
                }
            }
            await AddAuditAsync(c, tx, audit);
            return true;
        });
}
