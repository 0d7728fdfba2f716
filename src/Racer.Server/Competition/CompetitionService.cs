using System.Text.Json;
using Microsoft.Extensions.Logging;
using Racer.Rules;
using Racer.Rules.Runs;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Server.Competition;

/// <summary>
/// What counts in competition: a run sent by a player is verified against the shipped content before it ranks, stored
/// once under its id whatever the verdict, and ranked on its mode's board (and the day's challenge board) in each period.
/// </summary>
public sealed class CompetitionService(ICompetitionStore runs, IBackendStore store, RuleContent content, TimeProvider time,
    int challengeReward, ILogger<CompetitionService> log)
{
    public const int MaxIdLength = 64;

    private readonly TopPages tops = new(time);

    /// <summary>Largest encoded trace a run may carry (half an hour of race, with room for its events).</summary>
    public const int MaxTraceBytes = 192 * 1024;

    public DateTimeOffset Now => time.GetUtcNow();

    public DailyChallenge ChallengeOf(DateOnly day) => DailyChallenge.For(day, content.Cars.Count);

    public DailyChallenge Today => ChallengeOf(DateOnly.FromDateTime(Now.UtcDateTime));

    public DailyChallengeWire TodayWire
    {
        get
        {
            var c = Today;
            return new DailyChallengeWire(c.DayText, c.Seed, c.Map, c.Mode, c.Car, c.Rule, c.Board, c.EndsAt.ToUnixTimeMilliseconds(), challengeReward);
        }
    }

    public static string? CheckId(string? id) =>
        string.IsNullOrEmpty(id) || id.Length > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? $"id must be 1 to {MaxIdLength} of A-Z a-z 0-9 - _." : null;

    /// <summary>The run's verdict, stored once; a run id another player used is refused as a conflict.</summary>
    public async Task<RunAnswer> SubmitAsync(string userId, RunSubmission submission, RunTrace trace, byte[] encoded)
    {
        if (await runs.FindRunAsync(submission.Id) is { } earlier) return await AnswerAsync(earlier, userId, added: false, rewarded: false, previous: null);

        var claim = new RunClaim((float)submission.Claim.Score, submission.Claim.Coins ?? [], submission.Claim.Experience, submission.Claim.NearMisses);
        var verdict = RunVerifier.Verify(trace, claim, content);
        DailyChallenge? challenge = null;
        if (verdict.Accepted && submission.Challenge is { } day)
        {
            challenge = ChallengeFor(day, out var why);
            why ??= challenge?.Mismatch(trace);
            if (why is not null) verdict = RunVerdict.Reject("as the daily challenge: " + why, verdict.Totals);
        }
        string board = challenge?.Board ?? (Boards.Maps.Contains(trace.Map) && trace.Mode is >= 0 and < 4 ? Boards.Of(trace.Mode, trace.Map) : "");
        var now = Now;
        long score = verdict.Accepted ? (long)MathF.Floor(claim.Score) : 0;
        var run = new StoredRun(submission.Id, userId, board, verdict.Accepted ? RunAnswer.Accepted : RunAnswer.Rejected, verdict.Reason, score,
            trace.Seed, trace.Map, trace.Mode, trace.Car, challenge?.DayText, JsonSerializer.Serialize(submission.Claim, BackendWire.Json),
            encoded, now.ToUnixTimeMilliseconds());

        var boards = new List<(string, string)>();
        if (verdict.Accepted)
        {
            foreach (var b in challenge is null ? [board] : new[] { board, Boards.Of(trace.Mode, trace.Map) })
                foreach (var p in BoardPeriods.Names) boards.Add((b, BoardPeriods.Key(p, now)));
        }
        var previous = verdict.Accepted ? await RanksAsync(board, userId, now) : (new BoardRanks(null, null, null), null);
        var added = await runs.AddRunAsync(run, boards, challenge is null ? null : new ChallengeReward(challenge.DayText, challengeReward));
        if (added.Added && verdict.Accepted) tops.Wrote(boards, run.Score);
        if (!verdict.Accepted) log.LogInformation("Rejected run {Run} of {User}: {Reason}.", run.Id, userId, verdict.Reason);
        var answer = await AnswerAsync(added.Run, userId, added.Added, added.Rewarded, previous.Ranks, previous.AllTime);
        if (added.Added && answer.IsAccepted && answer.Ranks.All is { } rank) await WriteRankingAsync(userId, rank);
        return answer;
    }

    private DailyChallenge? ChallengeFor(string day, out string? why)
    {
        why = null;
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d))
        {
            why = "the day is not a date";
            return null;
        }
        // A run raced just before midnight may arrive a little after it.
        var today = DateOnly.FromDateTime(Now.UtcDateTime);
        var graceDay = DateOnly.FromDateTime(Now.UtcDateTime.AddMinutes(-15));
        if (d != today && d != graceDay)
        {
            why = "that day's challenge is not open";
            return null;
        }
        return ChallengeOf(d);
    }

    private async Task<RunAnswer> AnswerAsync(StoredRun run, string caller, bool added, bool rewarded, BoardRanks? previous, BoardRow? previousBest = null)
    {
        if (run.UserId != caller) throw new StoreConflictException($"The run id \"{run.Id}\" is another player's.");
        var empty = new BoardRanks(null, null, null);
        if (run.Status != RunAnswer.Accepted) return new RunAnswer(run.Id, run.Status, run.Reason, run.Board, 0, empty, empty, false, 0);
        var (ranks, _) = await RanksAsync(run.Board, caller, DateTimeOffset.FromUnixTimeMilliseconds(run.CreateTime));
        bool best = added && (previousBest is null || previousBest.Score < run.Score);
        return new RunAnswer(run.Id, run.Status, null, run.Board, run.Score, ranks, previous ?? empty, best, rewarded ? challengeReward : 0);
    }

    /// <summary>The player's ranks in each period of a board, and their all-time row.</summary>
    public async Task<(BoardRanks Ranks, BoardRow? AllTime)> RanksAsync(string board, string userId, DateTimeOffset at)
    {
        var periods = BoardPeriods.Names.Select(p => BoardPeriods.Key(p, at)).ToList();
        var standings = await runs.StandingsAsync(board, periods, userId);
        long? Rank(int i) => standings.FirstOrDefault(s => s.Period == periods[i])?.Rank;
        int all = BoardPeriods.Names.ToList().IndexOf(CompetitionRoutes.All);
        return (new BoardRanks(Rank(0), Rank(1), Rank(2)), standings.FirstOrDefault(s => s.Period == periods[all])?.Row);
    }

    // The profile's "ranking" record: the player's all-time place on the board last raced.
    private async Task WriteRankingAsync(string userId, long rank)
    {
        try { await ProfileCounters.SetAsync(store, userId, ServerOwnedRecords.Ranking, _ => (int)Math.Min(rank, int.MaxValue)); }
        catch (Exception e) when (e is StoreConflictException or IOException or System.Data.Common.DbException)
        {
            log.LogWarning(e, "The ranking of {User} could not be written.", userId);
        }
    }

    public static bool IsBoard(string board) =>
        Boards.IsModeBoard(board) || (board.StartsWith("daily-", StringComparison.Ordinal)
            && DateOnly.TryParseExact(board["daily-".Length..], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out _));

    /// <summary>
    /// A page in rank order: the first, or the one after the cursor's place. The first pages of a board are kept for a
    /// moment (see <see cref="TopPages"/>); a page after a cursor reads the rank index from that place on.
    /// </summary>
    public async Task<LeaderboardPage> ListAsync(string board, string period, BoardPlace? after, int limit, string caller)
    {
        var key = BoardPeriods.Key(period, Now);
        IReadOnlyList<BoardRow> rows;
        long first = 1;
        if (after is { } place)
        {
            rows = await runs.ListBoardBesideAsync(board, key, place, limit + 1, ahead: false);
            if (rows.Count > 0) first = await runs.RankAsync(board, key, rows[0].Place);
        }
        else rows = await tops.ReadAsync(board, key, limit + 1, () => runs.ListBoardAsync(board, key, 0, TopPages.Kept + 1));
        var records = rows.Take(limit).Select((r, i) => Record(r, first + i)).ToList();
        string? cursor = rows.Count > limit ? EncodeCursor(rows[limit - 1].Place) : null;
        return new LeaderboardPage(board, period, records, cursor, await OwnAsync(board, key, caller));
    }

    /// <summary>
    /// The first page of <see cref="TopPages.Kept"/> rows as the start of its JSON answer (up to the cursor; the caller's
    /// own row and the closing brace are the caller's to write), and the caller's own row. The start is written once for
    /// as long as the kept rows last.
    /// </summary>
    public async Task<(byte[] Start, LeaderboardRecord? Own)> ListTopAsync(string board, string period, string caller)
    {
        var key = BoardPeriods.Key(period, Now);
        var start = await tops.ReadPageAsync(board, key, () => runs.ListBoardAsync(board, key, 0, TopPages.Kept + 1), rows => WriteTop(board, period, rows));
        return (start, await OwnAsync(board, key, caller));
    }

    private static byte[] WriteTop(string board, string period, IReadOnlyList<BoardRow> rows)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(rows.Count * 128 + 64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("board"u8, board);
            w.WriteString("period"u8, period);
            w.WriteStartArray("records"u8);
            for (int i = 0; i < Math.Min(rows.Count, TopPages.Kept); i++)
                JsonSerializer.Serialize(w, Record(rows[i], i + 1), Api.CompetitionJson.Default.LeaderboardRecord);
            w.WriteEndArray();
            if (rows.Count > TopPages.Kept) w.WriteString("cursor"u8, EncodeCursor(rows[TopPages.Kept - 1].Place));
            // The object stays open: Flush writes what is done without closing it.
            w.Flush();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The rows around the caller's own: as many above as below where the board allows; the top rows when it has none.</summary>
    public async Task<LeaderboardPage> AroundAsync(string board, string period, int limit, string caller)
    {
        var key = BoardPeriods.Key(period, Now);
        if ((await runs.StandingsAsync(board, [key], caller)) is not [var standing, ..])
        {
            var top = await tops.ReadAsync(board, key, limit, () => runs.ListBoardAsync(board, key, 0, TopPages.Kept + 1));
            return new LeaderboardPage(board, period, top.Select((r, i) => Record(r, i + 1)).ToList(), null, null);
        }
        var (own, rank) = (standing.Row, standing.Rank);
        // Half above; more above when the board ends below, more below when it ends above.
        var above = await runs.ListBoardBesideAsync(board, key, own.Place, limit - 1, ahead: true);
        var below = await runs.ListBoardBesideAsync(board, key, own.Place, limit - 1, ahead: false);
        int upTo = Math.Min(above.Count, Math.Max((limit - 1) / 2, limit - 1 - below.Count));
        int downTo = Math.Min(below.Count, limit - 1 - upTo);
        var rows = above.Skip(above.Count - upTo).Append(own).Concat(below.Take(downTo));
        return new LeaderboardPage(board, period, rows.Select((r, i) => Record(r, rank - upTo + i)).ToList(), null, Record(own, rank));
    }

    /// <summary>Forgets the kept top rows (an operator removed a run from a board).</summary>
    public void Forget() => tops.Forget();

    private async Task<LeaderboardRecord?> OwnAsync(string board, string key, string caller) =>
        (await runs.StandingsAsync(board, [key], caller)) is [var own, ..] ? Record(own.Row, own.Rank) : null;

    private static LeaderboardRecord Record(BoardRow r, long rank) => new(rank, r.UserId, r.Username, r.Score, r.Car, r.Achieved, r.RunId);

    // A cursor is the place of a page's last row: points, time and run id, in URL-safe base64.
    public static string EncodeCursor(BoardPlace place)
    {
        var id = System.Text.Encoding.ASCII.GetBytes(place.RunId);
        var bytes = new byte[16 + id.Length];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 8), place.Score);
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 8), place.Achieved);
        id.CopyTo(bytes, 16);
        return System.Buffers.Text.Base64Url.EncodeToString(bytes);
    }

    public static BoardPlace? DecodeCursor(string cursor)
    {
        if (cursor.Length > 128 || !System.Buffers.Text.Base64Url.IsValid(cursor)) return null;
        var bytes = System.Buffers.Text.Base64Url.DecodeFromChars(cursor);
        if (bytes.Length < 17) return null;
        var id = System.Text.Encoding.ASCII.GetString(bytes, 16, bytes.Length - 16);
        return CheckId(id) is null ? new BoardPlace(BitConverter.ToInt64(bytes, 0), BitConverter.ToInt64(bytes, 8), id) : null;
    }
}
