/*
 * Creates a world, steps three default frames and checks the count.
 */
namespace Racer.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void A_world_steps_frames()
    {
        using var world = new World();
        world.StepFrames(3);
        Assert.Equal(3, world.Clock.FrameCount);
    }
}
