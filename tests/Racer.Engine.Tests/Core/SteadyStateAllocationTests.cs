/*
 * Checks that a warmed-up world with 50 busy components, each running a routine, steps 100 frames
 * without allocating managed memory.
 */
using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Core;

public class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        public int ticks;
        protected internal override void Start() => StartRoutine(Wait());
        protected internal override void FixedUpdate() => ticks++;
        protected internal override void Update() => ticks++;
        protected internal override void LateUpdate() => ticks++;

        private IEnumerator Wait()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void A_running_world_allocates_nothing_per_frame_once_warm()
    {
        using var world = new World();
        var root = world.Create("Root", _ => { });
        for (int i = 0; i < 50; i++) world.Create("Busy", o => o.AddComponent<Busy>(), root.Transform);
        world.Input.SetButton("Throttle", true);
        world.Input.SetAxis("Horizontal", 0.5f);
        // Start hooks, routine creation and other first-time costs fall into these frames, before
        // the first reading.
        world.StepFrames(200);

        // The counter covers the current thread alone, so work on other threads would go unseen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 100 frames");
    }
}
