using Racer.Game.Competition;
using Racer.Game.Garage;
using Racer.Game.Tests.Race;
using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Game.Tests.Competition;

/// <summary>
/// The other side of the run checks: races the game really drove, by the kit's autopilot, must always count. A false
/// rejection takes a player's best run away as surely as a cheat takes someone's place.
/// </summary>
public sealed class HonestRunTests
{
    private static readonly RuleContent Content = RuleContent.Load(ContentFolder.Find());

    /// <summary>Drives one race with the autopilot (weaving for near misses, nitro in bursts) until it ends or time is up.</summary>
    public static (RunTrace Trace, RunClaim Claim) Drive(int scene, int mode, int level, int seed, float seconds = 40f, int car = 0)
    {
        (RunTrace, RunClaim)? finished = null;
        void Done(RunTrace t, RunClaim c) => finished = (t, c);
        using var race = new RaceHarness(scene, mode, car, prefs: _ => RaceSeed.State.Requested = seed, setup: () => RunRecorder.Finished += Done);
        // The garage's levels are in the car before the countdown ends, as a stored upgrade would be.
        Assert.True(race.PlayUntil(() => race.Race.player is not null, 2f));
        foreach (var u in race.Player.Object.GetComponentsInChildren<VX_LevelledUpgrade>(includeInactive: true))
        {
            u.UpgradeLevel = level;
            u.UpdateStats();
        }
        var controller = race.Player.carController!;
        controller.useNOS = level > 0;
        race.Started();
        var bot = race.Bot(level > 0 ? 240f : 190f);
        bot.weave = true;
        bot.useOncomingLanes = mode == 1;
        for (float t = 0f; t < seconds && finished is null; t += 0.5f)
        {
            controller.nitroInput = (int)t % 10 < 3;
            race.Play(0.5f);
        }
        if (finished is null) race.Player.GameOver();
        Assert.NotNull(finished);
        return finished.Value;
    }

    public static TheoryData<int, int, int, int> Races()
    {
        var data = new TheoryData<int, int, int, int>();
        int seed = 11;
        for (int scene = 3; scene <= 6; scene++)
            for (int mode = 0; mode < 4; mode++)
                foreach (var level in new[] { 0, 5 })
                    data.Add(scene, mode, level, seed += 7919);
        return data;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void An_honest_race_on_every_map_and_mode_at_levels_0_and_5_is_accepted(int scene, int mode, int level, int seed)
    {
        var (trace, claim) = Drive(scene, mode, level, seed);

        var decoded = RunTrace.Decode(trace.Encode());
        var verdict = RunVerifier.Verify(decoded, claim, Content);

        Assert.True(verdict.Accepted, $"map {scene} mode {mode} level {level} seed {seed}: {verdict.Reason}");
        Assert.Equal((seed, mode, level), (decoded.Seed, decoded.Mode, decoded.Levels.Speed));
        Assert.True(decoded.Duration > 5f, "the race ran");
    }
}
