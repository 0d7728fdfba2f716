/*
 * Shows that asynchronous game code stays on the loop's thread. Continuations, delays and calls
 * from other threads are queued with the world and run inside a later frame, so nothing resumes
 * until the test steps the world. Failures in such callbacks are logged, or handed back to a
 * sender that waits, and the loop keeps running.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Routines;

public class LoopContextTests
{
    [Fact]
    public void Await_in_a_component_resumes_on_the_loop_thread_even_when_the_work_completes_on_another_thread()
    {
        using var world = new World();
        // Makes SetResult return without running the continuation inline on the worker.
        var work = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        bool resumedInFrame = false;
        int result = 0;
        async void Begin()
        {
            result = await work.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = world.InFrame;
        }
        // Begin is called from Start, inside a frame, so the await captures the loop's context.
        world.Probe("A", new List<string>(), (_, hook) => { if (hook == "Start") Begin(); });
        world.Step(0.02f);

        var worker = new Thread(() => work.SetResult(42));
        worker.Start();
        // After the join the work is surely complete, so a null thread id below means the
        // continuation is waiting for a frame.
        worker.Join();
        Assert.Null(resumedOn); // posted to the loop, not run on the worker

        world.Step(0.02f);
        Assert.Equal(42, result);
        Assert.Equal(loopThread, resumedOn);
        Assert.True(resumedInFrame);
    }

    [Fact]
    public void A_loop_delay_resumes_inside_a_frame_on_the_loop_thread_even_without_a_captured_context()
    {
        using var world = new World();
        var previous = SynchronizationContext.Current;
        // Without a context to capture, the await has nothing to bring it back, so the delay
        // itself must complete on the loop thread.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            int loopThread = Environment.CurrentManagedThreadId;
            var resumed = new List<(int Thread, bool InFrame, double Time)>();
            async Task Wait(float seconds, bool real)
            {
                await world.Delay(seconds, real);
                resumed.Add((Environment.CurrentManagedThreadId, world.InFrame, real ? world.Clock.RealTime : world.Clock.Time));
            }
            world.Clock.TimeScale = 0f;
            var game = Wait(0.25f, real: false);
            var real = Wait(0.25f, real: true);
            // 20 frames of 1/32 s make 0.625 s of real time. The real delay ends after 8 of them,
            // at exactly 0.25, because 1/32 has no rounding error in binary.
            world.StepFrames(20, 1f / 32f);
            Assert.True(real.IsCompleted, $"real {world.Clock.RealTime} pending {world.Delays.Pending} {real.Status} {resumed.Count}");
            Assert.False(game.IsCompleted); // game time is frozen
            Assert.Equal((loopThread, true, 0.25), resumed.Single());

            world.Clock.TimeScale = 1f;
            // Game time only starts moving now, and 8 × 1/32 gives just the 0.25 s needed.
            world.StepFrames(8, 1f / 32f);
            Assert.True(game.IsCompleted, $"time {world.Clock.Time} pending {world.Delays.Pending} status {game.Status} {game.Exception}");
            Assert.Equal(loopThread, resumed[1].Thread);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    [Fact]
    public void The_loop_runs_posted_callbacks_once_a_frame_and_a_failing_one_is_logged()
    {
        using var world = new World();
        using var log = Log.Capture();
        var ran = new List<string>();
        // Posts itself again while running. The loop must leave that for the next frame; draining
        // the queue until empty would never end.
        void Again(object? _)
        {
            ran.Add($"again {world.Clock.FrameCount}");
            world.Context.Post(Again, null);
        }
        // Queued first, so the callback after it runs only if the loop survives this exception.
        world.Context.Post(_ => throw new InvalidOperationException("continuation fault"), null);
        world.Context.Post(Again, null);
        world.StepFrames(3);
        Assert.Equal(["again 0", "again 1", "again 2"], ran);
        Assert.True(log.Contains(LogLevel.Exception, "A continuation on the loop failed"));
    }

    [Fact]
    public void An_exception_after_an_await_in_game_code_is_logged_and_the_loop_goes_on()
    {
        using var world = new World();
        using var log = Log.Capture();
        // An async void method has no task to carry its exception, so it is raised through the
        // captured context, where the loop can log it.
        async void Fails()
        {
            await world.Delay(0.02f);
            throw new InvalidOperationException("late fault");
        }
        int updates = 0;
        world.Probe("A", new List<string>(), (_, hook) =>
        {
            if (hook == "Start") Fails();
            if (hook == "Update") updates++;
        });
        world.StepFrames(4);
        Assert.Equal(4, updates);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "late fault");
    }

    [Fact]
    public void Send_from_another_thread_runs_on_the_loop_and_reports_a_failure()
    {
        using var world = new World();
        world.Step(0.02f);
        int loopThread = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        Exception? failure = null;
        var sender = new Thread(() =>
        {
            // Send blocks its thread until the loop has run the callback, which is why the test
            // keeps stepping the world while the sender is alive.
            world.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try { world.Context.Send(_ => throw new InvalidOperationException("sent fault"), null); }
            catch (Exception e) { failure = e; }
        });
        sender.Start();
        while (sender.IsAlive) world.Step(0.02f);
        Assert.Equal(loopThread, ranOn);
        // The sender receives a wrapper, with the original exception inside it.
        Assert.Equal("sent fault", failure?.InnerException?.Message);
    }
}
