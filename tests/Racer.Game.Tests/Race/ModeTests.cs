/*
 * Plays whole races on scene 7 to check what modes 2 and 3 add to a run: a clock that ends it, and
 * a bomb whose charge follows the car's speed. A test builds its own RaceHarness, steps it by
 * frames and reads the player's fields afterwards. The bomb tests steer the charge through Hold,
 * which pins the speed for a given time.
 */
using Racer.Engine.Core;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class ModeTests
{
    [Fact]
    public void Time_attack_ends_the_race_when_its_hundred_seconds_run_out()
    {
        using var race = new RaceHarness(scene: 7, mode: 2).Started();
        int ends = 0;
        VX_GamePlayHandler.OnPlayerDied += (_, _) => ends++;
        race.Drive();

        race.Play(99f);
        Assert.False(race.Player.crashed);
        Assert.InRange(race.Player.timeLeft, 0.5f, 1.5f);

        // 99 s and 1.5 s make 100.5 s, just past the hundred, so the clock must stop at exactly
        // zero and not run below it.
        race.Play(1.5f);
        Assert.True(race.Player.crashed);
        Assert.Equal(0f, race.Player.timeLeft);
        Assert.Equal(RaceEndReason.TimeUp, race.Player.endReason);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void The_clock_only_runs_in_time_attack()
    {
        using var race = new RaceHarness(scene: 7, mode: 0).Started();
        race.Play(2f);
        Assert.Equal(100f, race.Player.timeLeft);
    }

    [Fact]
    public void The_bomb_arms_above_80_charges_above_it_and_drains_below_it()
    {
        using var race = new RaceHarness(scene: 7, mode: 3).Started();
        var p = race.Player;
        Hold(race, 60f, 1f);
        Assert.False(p.bombTriggered);
        Assert.Equal(100f, p.bombHealth);

        // The bomb is already full, so time above 80 arms it but cannot lift it over 100.
        Hold(race, 120f, 0.5f);
        Assert.True(p.bombTriggered);
        Assert.Equal(100f, p.bombHealth);

        // Two seconds at 60 cost about 20 and two at 120 return about 10: 100, 80, 90.
        Hold(race, 60f, 2f);
        Assert.Equal(80f, p.bombHealth, 1f);
        Hold(race, 120f, 2f);
        Assert.Equal(90f, p.bombHealth, 1f);
        Assert.False(p.crashed);
    }

    [Fact]
    public void An_empty_bomb_explodes_freezes_the_car_and_ends_the_race()
    {
        using var race = new RaceHarness(scene: 7, mode: 3).Started();
        Hold(race, 120f, 0.2f);
        race.Player.bombHealth = 5f;

        Hold(race, 50f, 1f);

        Assert.Equal(0f, race.Player.bombHealth);
        Assert.Equal(RaceEndReason.Bomb, race.Player.endReason);
        Assert.True(race.Player.crashed);
        Assert.True(race.Player.rigid!.IsKinematic);
        Assert.Contains(race.World.AllObjects, o => o.Exists() && o.Name.Contains("Explosion", StringComparison.Ordinal));
    }

    // Holds the car at a speed for some seconds.
    private static void Hold(RaceHarness race, float kmh, float seconds)
    {
        int frames = (int)MathF.Round(seconds / RaceHarness.Frame);
        for (int i = 0; i < frames; i++)
        {
            // Set again before each step, because the physics step may change the speed.
            race.SetSpeed(kmh);
            race.World.Step(RaceHarness.Frame);
        }
    }
}
