/*
 * Exercises run submission, leaderboards and the daily challenge through real clients against a
 * server started for each test case. Submission turns a trace and a claim into the wire form, the
 * client sends it, and the tests compare the answer with what the boards or the competition store
 * then hold. Tests that depend on the day give one manual clock to both server and clients, so
 * advancing it moves them together. The cases named "postgres" can be skipped, which is why those
 * tests are skippable theories.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Rules.Runs;
using Racer.Server.Competition;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Server.Tests.Competition;

public sealed class RunsApiTests
{
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    /// <summary>
    /// The trace travels as base64 text of its encoded bytes and the claim as a separate wire
    /// record. A null challenge makes it an ordinary run, and a day such as "2030-01-01" enters it
    /// for that day's challenge.
    /// </summary>
    public static RunSubmission Submission(string id, RunTrace trace, RunClaim claim, string? challenge = null) =>
        new(id, Convert.ToBase64String(trace.Encode()), new RunClaimWire(claim.Score, [.. claim.Coins], claim.Experience, claim.NearMisses), challenge);

    /// <summary>
    /// A fresh id for each run matters because the server recognises a repeated submission by its
    /// id.
    /// </summary>
    private static string NewId() => "run-" + Guid.NewGuid().ToString("N");

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task An_honest_run_ranks_once_however_often_it_is_sent_and_its_id_is_its_senders_alone(string store)
    {
        var clock = new ManualClock();
        await using var backend = await StoreBackend.StartAsync(store, clock);
        var (client, session) = await backend.NewPlayerAsync(time: clock);
        // The default run is mode 0 on HighwayDay, which is the board "oneway-HighwayDay" asserted
        // below.
        var (trace, claim) = TestRuns.Honest();
        var run = Submission(NewId(), trace, claim);

        var first = await client.SubmitRunAsync(session, run);
        // The same submission with the same id must give the stored answer again: still accepted
        // and still ranked first, but no longer a new best.
        var again = await client.SubmitRunAsync(session, run);

        // The board keeps whole points, so the claimed score is rounded down before it is
        // compared.
        Assert.Equal((RunAnswer.Accepted, "oneway-HighwayDay", (long)MathF.Floor(claim.Score)), (first.Status, first.Board, first.Score));
        Assert.Equal(new BoardRanks(1, 1, 1), first.Ranks);
        // The player had no earlier run, so there are no previous ranks to report.
        Assert.Equal(new BoardRanks(null, null, null), first.Previous);
        Assert.True(first.NewBest);
        Assert.Equal((RunAnswer.Accepted, new BoardRanks(1, 1, 1), false), (again.Status, again.Ranks, again.NewBest));
        var board = await client.GetLeaderboardAsync(session, "oneway-HighwayDay", "all");
        Assert.Equal([session.UserId], board.Records.Select(r => r.UserId));
        // The server wrote the player's ranking.
        var ranking = (await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId)).Objects.Single(o => o.Key == "ranking");
        Assert.Equal("{\"ranking\":1}", ranking.Value);
        // The trace is anyone's to race as a ghost.
        var (other, otherSession) = await backend.NewPlayerAsync(time: clock);
        Assert.Equal(trace.Encode(), await other.GetRunTraceAsync(otherSession, run.Id));

        // The id already belongs to the first player, so the identical run from another session is
        // a conflict and not a harmless repeat.
        var stolen = await Assert.ThrowsAsync<BackendApiException>(() => other.SubmitRunAsync(otherSession, run));
        Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
    }

    /// <summary>
    /// The middle value picks the branch in the test that builds the forgery, and the last is a
    /// fragment of the reason the verifier must give.
    /// </summary>
    public static TheoryData<string, string, string> Forged => new()
    {
        { "sqlite", "score", "points and the trace gives" },
        { "sqlite", "speed", "is above the car's cap of" },
        { "postgres", "score", "points and the trace gives" },
        { "postgres", "speed", "is above the car's cap of" },
    };

    [SkippableTheory]
    [MemberData(nameof(Forged))]
    public async Task A_forged_run_is_stored_as_rejected_with_its_reason_and_enters_no_board(string store, string forgery, string reason)
    {
        await using var backend = await StoreBackend.StartAsync(store);
        var (client, session) = await backend.NewPlayerAsync();
        // The speed forgery is in the trace itself. From 40 km/h the run gains 30 km/h each
        // second, so it reaches 400 after 12 seconds and holds it for the rest of the minute. The
        // score forgery keeps an honest trace and raises only the claim.
        var (trace, claim) = forgery == "speed" ? TestRuns.Honest(cruise: 400f, speedLevel: 5) : TestRuns.Honest();
        if (forgery == "score") claim = claim with { Score = claim.Score + 5000f };
        var run = Submission(NewId(), trace, claim);

        var answer = await client.SubmitRunAsync(session, run);

        Assert.Equal(RunAnswer.Rejected, answer.Status);
        Assert.Contains(reason, answer.Reason);
        Assert.Empty((await client.GetLeaderboardAsync(session, "oneway-HighwayDay", "all")).Records);
        // The store is asked directly, because the rejected run must be kept with its sender and
        // reason although no board shows it.
        var rejected = await backend.Server.Services.GetRequiredService<ICompetitionStore>().ListRejectedRunsAsync(10);
        Assert.Contains(rejected, r => r.Id == run.Id && r.UserId == session.UserId && r.Reason!.Contains(reason));
        // Sending a rejected run again must not turn it into an accepted one.
        Assert.Equal(RunAnswer.Rejected, (await client.SubmitRunAsync(session, run)).Status);
    }

    [Fact]
    public async Task A_run_that_cannot_be_read_is_refused_and_nothing_is_stored()
    {
        await using var backend = await StoreBackend.StartAsync("sqlite");
        var (client, session) = await backend.NewPlayerAsync();
        var (trace, claim) = TestRuns.Honest();
        var good = Submission(NewId(), trace, claim);
        // Each variant spoils one thing in a good submission: text that is not base64, valid
        // base64 of three bytes that are no trace, an id with spaces, and two coin amounts where a
        // claim has four. Three of them keep the good id, which the lookup at the end uses to show
        // that nothing was stored.
        var bad = new[]
        {
            good with { Trace = "not base64!" },
            good with { Trace = Convert.ToBase64String([1, 2, 3]) },
            good with { Id = "spaces are not ids" },
            good with { Claim = good.Claim with { Coins = [1, 2] } },
        };
        foreach (var run in bad)
        {
            var e = await Assert.ThrowsAsync<BackendApiException>(() => client.SubmitRunAsync(session, run));
            Assert.Equal(HttpStatusCode.BadRequest, e.StatusCode);
        }
        Assert.Null(await backend.Server.Services.GetRequiredService<ICompetitionStore>().FindRunAsync(good.Id));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task The_daily_challenge_is_the_same_for_everyone_and_pays_its_reward_once(string store)
    {
        // The manual clock starts on 1 January 2030, which fixes the challenge's day, its board
        // name and its end at the next midnight UTC.
        var clock = new ManualClock();
        await using var backend = await StoreBackend.StartAsync(store, clock);
        var (client, session) = await backend.NewPlayerAsync(time: clock);
        var (other, otherSession) = await backend.NewPlayerAsync(time: clock);
        var challenge = await client.GetChallengeAsync(session);
        Assert.Equal(challenge, await other.GetChallengeAsync(otherSession));
        Assert.Equal(("2030-01-01", "daily-2030-01-01"), (challenge.Day, challenge.Board));
        Assert.Equal(new DateTimeOffset(2030, 1, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), challenge.EndsAt);

        // Builds a run that meets the challenge's mode, map and car, with only the seed and length
        // left to the caller. The trace is rebuilt because Honest sets the last level to 0, while
        // here it must be 1 unless the rule is NoNitro. Each call makes a new id, so two calls are
        // two separate runs.
        RunSubmission Raced(int seed, float seconds)
        {
            var (t, c) = TestRuns.Honest(seconds: seconds, mode: challenge.Mode, map: challenge.Map, car: challenge.Car, seed: seed);
            var stock = new RunTrace
            {
                Seed = t.Seed, Map = t.Map, Mode = t.Mode, Car = t.Car, GameVersion = t.GameVersion, Samples = t.Samples, Events = t.Events,
                Levels = new RunLevels(0, 0, 0, 0, challenge.Rule == DailyChallenge.NoNitro ? 0 : 1),
            };
            return Submission(NewId(), stock, c, challenge.Day);
        }

        // A longer run covers more road and scores more, so 70 seconds beats the same player's 60
        // and the other player's 65. The run with the wrong seed lasts 80 seconds and would lead
        // the board if it were counted.
        var first = await client.SubmitRunAsync(session, Raced(challenge.Seed, 60f));
        var second = await client.SubmitRunAsync(session, Raced(challenge.Seed, 70f));
        var theirs = await other.SubmitRunAsync(otherSession, Raced(challenge.Seed, 65f));
        var wrongSeed = await other.SubmitRunAsync(otherSession, Raced(challenge.Seed + 1, 80f));

        Assert.Equal((RunAnswer.Accepted, challenge.RewardCoins), (first.Status, first.RewardCoins));
        // An improved score still counts as a new best, but the reward was already paid for the
        // first run.
        Assert.Equal((RunAnswer.Accepted, 0, true), (second.Status, second.RewardCoins, second.NewBest));
        Assert.Equal((RunAnswer.Accepted, challenge.RewardCoins), (theirs.Status, theirs.RewardCoins));
        Assert.Equal(RunAnswer.Rejected, wrongSeed.Status);
        Assert.Contains("challenge", wrongSeed.Reason);
        var board = await client.GetLeaderboardAsync(session, challenge.Board, "daily");
        // The first player sent two accepted runs yet has one row, holding the better score.
        Assert.Equal([session.UserId, otherSession.UserId], board.Records.Select(r => r.UserId));
        Assert.Equal([second.Score, theirs.Score], board.Records.Select(r => r.Score));

        // The next day's challenge is another, and yesterday's is closed.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.NotEqual(challenge.Seed, (await client.GetChallengeAsync(session)).Seed);
        // The helper still fills in yesterday's day and seed, so this run would have been accepted
        // before the clock moved.
        Assert.Equal(RunAnswer.Rejected, (await client.SubmitRunAsync(session, Raced(challenge.Seed, 60f))).Status);
    }
}
