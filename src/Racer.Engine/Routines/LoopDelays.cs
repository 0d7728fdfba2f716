using Racer.Engine.Timing;

namespace Racer.Engine.Routines;

/// <summary>Tasks that complete on the loop after game or real seconds.</summary>
public sealed class LoopDelays
{
    private readonly List<(double Due, bool Real, TaskCompletionSource Source)> waiting = new();
    private readonly List<TaskCompletionSource> due = new();
    private readonly Clock clock;

    internal LoopDelays(Clock clock) => this.clock = clock;

    public int Pending => waiting.Count;

    /// <summary>
    /// A task that completes on the loop thread once the seconds have passed. Its continuations run there
    /// too, whether or not the awaiting code had captured the loop's context.
    /// </summary>
    public Task Delay(float seconds, bool realTime = false)
    {
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        // No RunContinuationsAsynchronously: continuations run when and where the loop completes the task.
        var tcs = new TaskCompletionSource();
        double now = realTime ? clock.RealTime : clock.Time;
        waiting.Add((now + seconds, realTime, tcs));
        return tcs.Task;
    }

    /// <summary>Completes every delay that is due, in the order they were made.</summary>
    internal void Advance()
    {
        if (waiting.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var w = waiting[i];
            double now = w.Real ? clock.RealTime : clock.Time;
            if (now + 1e-9 >= w.Due) due.Add(w.Source);
            else waiting[kept++] = w;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        // With no context current, continuations that captured none run inline here, on the loop thread;
        // those that captured the loop's context are posted to it and run in this frame's pump.
        // Continuations may add delays; those wait for a later frame.
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            for (int i = 0; i < due.Count; i++) due[i].TrySetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
            due.Clear();
        }
    }
}
