/*
 * Fills a running server with made-up runs over one client, each call awaited before the next.
 * RunAsync first creates twelve named accounts, each with one ordinary run and one challenge run,
 * then signs in the given device and gives it settings, a name and the same two kinds of run.
 * SubmitAsync and SubmitChallengeAsync build the traces, and both send them through Submit.
 */
using Racer.Rules;
using Racer.Rules.Runs;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Bench.Competition;

/// <summary>
/// Fills a running server's boards for the screenshots: a dozen drivers with runs on one board and on the day's challenge,
/// and the game's own device signed in with its first-run name chosen and runs of its own.
/// </summary>
public static class ShotSeed
{
    public static async Task RunAsync(RuleContent content, Uri server, string serverKey, string device)
    {
        string[] names = ["Vesna", "Kofi", "Aiyana", "Matteo", "Ingrid", "Ravi", "Lucia", "Tomasz", "Yuki", "Emre", "Sofia", "Dario"];
        using var client = new BackendClient(server.Scheme, server.Host, server.Port, serverKey);
        // Run lengths grow with the index so that the drivers differ: ordinary runs go from 60 s
        // to 335 s, challenge runs from 50 s to 270 s. The device's own 170 s run falls between
        // the fifth driver's 160 s and the sixth's 185 s.
        for (int i = 0; i < names.Length; i++)
        {
            var session = await client.AuthenticateDeviceAsync("shots-" + Guid.NewGuid().ToString("N"), names[i], create: true);
            await SubmitAsync(client, session, content, 60f + 25f * i, null);
            await SubmitChallengeAsync(client, session, content, 50f + 20f * i);
        }
        // Creation is off here, unlike for the drivers above, so the device is expected to have
        // its account already.
        var mine = await client.AuthenticateDeviceAsync(device, "", create: false);
        await client.WriteStorageObjectsAsync(mine, [new StorageWrite("PlayerSettings", "settings",
            "{\"musicOff\":false,\"soundOff\":false,\"vibration\":true,\"language\":null,\"isFirstTime\":false,\"pauseTime\":null,\"resumeTime\":null,\"quitTime\":null}")]);
        await client.UpdateAccountAsync(mine, new AccountUpdate(Username: "You_Racer"));
        await SubmitAsync(client, mine, content, 170f, null);
        await SubmitChallengeAsync(client, mine, content, 150f);
        Console.WriteLine($"seeded {names.Length} drivers and the device {device}");
    }

    private static Task<RunAnswer> SubmitAsync(BackendClient client, BackendSession session, RuleContent content, float seconds, string? day)
    {
        var (trace, claim) = SyntheticRun.Make(content, seconds, 185f, nearMissEvery: 5);
        return Submit(client, session, trace, claim, day);
    }

    private static async Task SubmitChallengeAsync(BackendClient client, BackendSession session, RuleContent content, float seconds)
    {
        var c = await client.GetChallengeAsync(session);
        var (t, claim) = SyntheticRun.Make(content, seconds, 180f, c.Seed, nearMissEvery: 5);
        // The synthetic trace carries its own fixed map, mode and car, so only its samples and
        // events are kept and the rest is taken from the challenge. The last level is 0 under the
        // no-nitro rule and 1 otherwise.
        var trace = new RunTrace
        {
            Seed = c.Seed, Map = c.Map, Mode = c.Mode, Car = c.Car, GameVersion = "bench", Samples = t.Samples, Events = t.Events,
            Levels = new RunLevels(0, 0, 0, 0, c.Rule == DailyChallenge.NoNitro ? 0 : 1),
        };
        // Totals are worked out again because the trace's map, mode, car and levels may now differ
        // from those the first claim was computed with. The near-miss count carries over, as the
        // events are the same.
        var totals = RunVerifier.Verify(trace, claim, content).Totals;
        var answer = await Submit(client, session, trace, new RunClaim(totals.Score, totals.Coins, totals.Experience, claim.NearMisses), c.Day);
        if (!answer.IsAccepted) Console.WriteLine("challenge run not counted: " + answer.Reason);
    }

    /// <summary>
    /// Each call makes a new run id, so sending the same trace twice would count as two
    /// submissions. A null day marks a run outside the challenge.
    /// </summary>
    private static Task<RunAnswer> Submit(BackendClient client, BackendSession session, RunTrace trace, RunClaim claim, string? day) =>
        client.SubmitRunAsync(session, new RunSubmission(Guid.NewGuid().ToString("N"), Convert.ToBase64String(trace.Encode()),
            new RunClaimWire(claim.Score, [.. claim.Coins], claim.Experience, claim.NearMisses), day));
}
