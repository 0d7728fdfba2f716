/*
 * Tests that a ghost follows its recorded run by race time. Straight builds a trace at constant
 * speed, so the right place at a given time is simple arithmetic. One test asks Ghost.At directly;
 * the other prepares the run before the race scene builds, drives a short race and compares the
 * ghost's gap and position with the player's.
 */
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Game.Competition;
using Racer.Game.Tests.Race;
using Racer.Rules.Runs;

namespace Racer.Game.Tests.Competition;

public sealed class GhostTests
{
    /// <summary>
    /// Distance is in metres and speed in km/h, hence the division by 3.6: at 180 km/h the car
    /// covers 50 m a second, so the sample at 2 s lies at 100 m. The loop includes both ends, so a
    /// sample at time 0 exists.
    /// </summary>
    private static RunTrace Straight(float speedKmh, float seconds, float lateral = 1.5f)
    {
        var trace = new RunTrace { Seed = 99, Map = "HighwayDay", Mode = 0, Car = 0 };
        for (int i = 0; i <= (int)(seconds / RunTrace.SampleSeconds); i++)
            trace.Samples.Add(new RunSample(i * RunTrace.SampleSeconds, speedKmh / 3.6f * i * RunTrace.SampleSeconds, lateral, speedKmh));
        return trace;
    }

    [Fact]
    public void The_ghost_is_where_its_run_was_at_the_same_race_time_between_two_samples()
    {
        var trace = Straight(180f, 10f, lateral: -1.5f);
        Assert.Equal((0f, -1.5f), (Ghost.At(trace, 0f).Distance, Ghost.At(trace, 0f).Lateral));
        // 50 m/s for 2.55 s is 127.5 m, which needs a value worked out between the neighbouring
        // samples.
        Assert.Equal(50f * 2.55f, Ghost.At(trace, 2.55f).Distance, 2);
        // Past its end it stands where the run ended.
        Assert.Equal(trace.Distance, Ghost.At(trace, 60f).Distance);
    }

    [Fact]
    public void A_ghost_race_shows_a_collider_free_ghost_and_the_gap_ahead_or_behind_in_metres()
    {
        var run = Straight(300f, 60f);
        using var race = new RaceHarness(3, 0, car: 0, prefs: _ =>
        {
            CompetitionRaceParts.Install();
            GhostRace.Prepare(run, "Rival");
        });
        race.Started();
        race.Play(3f);
        var ghost = SceneObject.FindObjectOfType<Ghost>()!;

        Assert.NotNull(ghost);
        Assert.Empty(ghost.Object.GetComponentsInChildren<Collider>(includeInactive: true));
        // The player's distance is in kilometres and the trace's in metres. A positive gap means
        // that the ghost is ahead, which also places it that far along Z from the player.
        float expected = Ghost.At(run, race.Player.time).Distance - race.Player.distance * 1000f;
        Assert.Equal(expected, ghost.Gap, 1);
        Assert.True(ghost.Gap > 0f, "a run at 300 km/h leads a car that only just started");
        Assert.Equal(race.Player.Transform.Position.Z + ghost.Gap, ghost.Transform.Position.Z, 1);
        Assert.Contains("m", ghost.gapText!.Value);

        // With the setting off, the next race has none.
        GhostRace.Enabled = false;
        race.World.Scenes.LoadScene(3);
        race.Play(0.5f);
        Assert.Null(SceneObject.FindObjectOfType<Ghost>());
    }
}
