/*
 * Runs two worlds on two threads at once to show that the current world, its preferences and log
 * captures belong to the thread using them.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;

namespace Racer.Engine.Tests.Core;

public class WorldsSideBySideTests
{
    [Fact]
    public async Task Each_thread_sees_the_world_it_made_and_stepped_and_its_own_log_entries()
    {
        using var start = new Barrier(2);
        string Run(string name)
        {
            using var capture = Log.Capture();
            using var world = new World();
            // Both threads wait here until each has its world and capture, so the stepping
            // overlaps; the second wait keeps both alive until both loops are done.
            start.SignalAndWait();
            for (int i = 0; i < 50; i++)
            {
                world.Step(1f / 60f);
                PrefStore.SetString("owner", name);
                Log.Info("frame of " + name);
                Assert.Same(world, World.Current);
            }
            start.SignalAndWait();
            Assert.All(capture.Entries, e => Assert.Equal("frame of " + name, e.Message));
            Assert.Equal(50, capture.Entries.Count);
            return world.Prefs.GetString("owner");
        }

        // LongRunning asks for a thread outside the pool, so two blocking bodies cannot starve the
        // barrier.
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        Assert.Equal(new[] { "a", "b" }, await Task.WhenAll(a, b));
    }
}
