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
        var previous = verdict.Accepted ? await RanksAsync(board, userId, now) : new BoardRanks(null, null, null);
        var previousBest = verdict.Accepted ? await runs.FindBoardRowAsync(board, BoardPeriods.Key(CompetitionRoutes.All, now), userId) : null;
        var added = await runs.AddRunAsync(run, boards, challenge is null ? null : new ChallengeReward(challenge.DayText, challengeReward));
        if (!verdict.Accepted) log.LogInformation("Rejected run {Run} of {User}: {Reason}.", run.Id, userId, verdict.Reason);
        var answer = await AnswerAsync(added.Run, userId, added.Added, added.Rewarded, previous, previousBest);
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
        var ranks = await RanksAsync(run.Board, caller, DateTimeOffset.FromUnixTimeMilliseconds(run.CreateTime));
        bool best = added && (previousBest is null || previousBest.Score < run.Score);
        return new RunAnswer(run.Id, run.Status, null, run.Board, run.Score, ranks, previous ?? empty, best, rewarded ? challengeReward : 0);
    }

    public async Task<BoardRanks> RanksAsync(string board, string userId, DateTimeOffset at)
    {
        var ranks = new long?[3];
        for (int i = 0; i < 3; i++)
        {
            var period = BoardPeriods.Key(BoardPeriods.Names[i], at);
            if (await runs.FindBoardRowAsync(board, period, userId) is { } row) ranks[i] = await runs.RankAsync(board, period, row);
        }
        return new BoardRanks(ranks[0], ranks[1], ranks[2]);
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

    public async Task<LeaderboardPage> ListAsync(string board, string period, long offset, int limit, string caller)
    {
        var key = BoardPeriods.Key(period, Now);
        var rows = await runs.ListBoardAsync(board, key, offset, limit + 1);
        var records = rows.Take(limit).Select((r, i) => Record(r, offset + i + 1)).ToList();
        string? cursor = rows.Count > limit ? EncodeCursor(offset + limit) : null;
        return new LeaderboardPage(board, period, records, cursor, await OwnAsync(board, key, caller));
    }

    /// <summary>The rows around the caller's own: as many above as below where the board allows; the top rows when it has none.</summary>
    public async Task<LeaderboardPage> AroundAsync(string board, string period, int limit, string caller)
    {
        var key = BoardPeriods.Key(period, Now);
        var own = await OwnAsync(board, key, caller);
        long offset = own is null ? 0 : Math.Max(0, own.Rank - 1 - limit / 2);
        var rows = await runs.ListBoardAsync(board, key, offset, limit);
        return new LeaderboardPage(board, period, rows.Select((r, i) => Record(r, offset + i + 1)).ToList(), null, own);
    }

    private async Task<LeaderboardRecord?> OwnAsync(string board, string key, string caller) =>
        await runs.FindBoardRowAsync(board, key, caller) is { } row ? Record(row, await runs.RankAsync(board, key, row)) : null;

    private static LeaderboardRecord Record(BoardRow r, long rank) => new(rank, r.UserId, r.Username, r.Score, r.Car, r.Achieved, r.RunId);

    public static string EncodeCursor(long offset) => Convert.ToBase64String(BitConverter.GetBytes(offset));

    public static long? DecodeCursor(string cursor)
    {
        try
        {
            var bytes = Convert.FromBase64String(cursor);
            return bytes.Length == 8 && BitConverter.ToInt64(bytes) is >= 0 and var n ? n : null;
        }
        catch (FormatException) { return null; }
    }
}
