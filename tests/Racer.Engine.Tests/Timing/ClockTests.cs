/*
 * Checks how Step turns a raw frame time into real, unscaled and game time and into physics steps.
 * The static Time reads the clock of the world the test has just made. Frame time is capped at a
 * third of a second both before and after scaling, while real time keeps the full length.
 */
using Racer.Engine.Tests.Support;
using Time = Racer.Engine.Timing.Time;

namespace Racer.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void A_stall_counts_in_real_time_but_game_time_moves_by_at_most_a_third_of_a_second()
    {
        using var world = new World();
        world.Step(2f);
        Assert.Equal(2f, Time.RealTimeSinceStartup);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime);
        Assert.Equal(1f / 3f, Time.DeltaTime);
        Assert.Equal(1f / 3f, Time.GameTime, 5);
        // 1/3 s holds 16.67 steps, so 16 are run; adding 0.5 before the cast rounds to the nearest
        // count should the summed time fall slightly short.
        Assert.Equal(16, (int)(world.Clock.FixedTime / 0.02 + 0.5)); // 16 steps of 0.02 s fit in the capped frame
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Frame_time_follows_the_time_scale_and_physics_code_sees_the_step_length()
    {
        using var world = new World();
        var seen = new List<float>();
        world.Probe("A", new List<string>(), (_, hook) => { if (hook is "FixedUpdate" or "Update") seen.Add(Time.DeltaTime); });
        Time.TimeScale = 0.5f;
        world.Step(0.08f);
        // 0.08 s at half speed is 0.04 s of game time: two physics steps in which DeltaTime reads
        // 0.02, then one Update that reads 0.04.
        Assert.Equal([0.02f, 0.02f, 0.04f], seen);
        Assert.Equal(0.08f, Time.UnscaledDeltaTime);
        Assert.Equal(0.08f, Time.UnscaledTime);
    }

    [Fact]
    public void A_high_time_scale_moves_game_time_by_at_most_a_third_of_a_second_a_frame()
    {
        using var world = new World();
        int steps = 0;
        world.Probe("A", new List<string>(), (_, hook) => { if (hook == "FixedUpdate") steps++; });
        Time.TimeScale = 100f;
        world.Step(0.1f);
        // 0.1 s times 100 would be 10 s of game time; the cap applies after scaling.
        Assert.Equal(1f / 3f, Time.DeltaTime);
        Assert.Equal(16, steps);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(101f)]
    public void A_time_scale_outside_0_to_100_is_refused(float scale)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Clock.TimeScale = scale);
        // A refused value leaves the scale at its default of 1.
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void A_physics_step_that_would_never_end_the_backlog_is_refused(float step)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Clock.FixedDeltaTime = step);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_time_counts_as_no_time(float dt)
    {
        using var world = new World();
        // Infinity, too, becomes zero time instead of being capped, and the frame is still
        // counted.
        world.Step(dt);
        Assert.Equal(0.0, world.Clock.Time);
        Assert.Equal(0.0, world.Clock.RealTime);
        Assert.Equal(1, world.Clock.FrameCount);
    }
}
