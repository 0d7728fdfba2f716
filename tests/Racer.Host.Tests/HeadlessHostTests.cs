/*
 * Runs HeadlessHost on a world with one counting component and checks that the loop stops at its
 * frame limit or when the component quits the world, returns 0 and calls the quit hook once.
 */
using Racer.Engine;
using Racer.Engine.Core;

namespace Racer.Host.Tests;

public class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the counts outlive the component; each case must therefore reset them before
        /// it runs.
        /// </summary>
        public static int Frames, Quits;
        public int QuitAt = int.MaxValue;

        protected override void Update()
        {
            if (++Frames >= QuitAt) World.Quit();
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// A limit of 0 means no limit: the second case runs until the component quits in its third
    /// update.
    /// </summary>
    [Theory]
    [InlineData(5, int.MaxValue, 5)]
    [InlineData(0, 3, 3)]
    public void The_loop_runs_until_its_frame_limit_or_the_game_quits_and_runs_the_quit_hooks_once(int quitAfter, int gameQuitsAt, int expectedFrames)
    {
        Counter.Frames = 0;
        Counter.Quits = 0;
        using var world = new World();
        world.Create("Counter", o => o.AddComponent<Counter>().QuitAt = gameQuitsAt);

        Assert.Equal(0, new HeadlessHost(targetFrameRate: 0, quitAfterFrames: quitAfter).Run(world));
        Assert.Equal(expectedFrames, Counter.Frames);
        Assert.Equal(1, Counter.Quits);
        // Holds in the first case too, where the component itself never asks to quit.
        Assert.True(world.QuitRequested);
    }
}
