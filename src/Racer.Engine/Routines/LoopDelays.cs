using Racer.Engine.Timing;

namespace Racer.Engine.Routines;

/// <summary>Tasks that complete on the loop after game or real seconds.</summary>
public sealed class LoopDelays
{
    private readonly List<(double Due, bool Real, TaskCompletionSource Source)> waiting = new();
    private readonly Clock clock;

    internal LoopDelays(Clock clock) => this.clock = clock;

    public Task Delay(float seconds, bool realTime = false)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        double now = realTime ? clock.UnscaledTime : clock.Time;
        waiting.Add((now + seconds, realTime, tcs));
        return tcs.Task;
    }

    /// <summary>Completes every delay that is due; the awaiting code resumes through the loop's context.</summary>
    internal void Advance()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var w = waiting[i];
            double now = w.Real ? clock.UnscaledTime : clock.Time;
            if (now + 1e-9 < w.Due) continue;
            waiting.RemoveAt(i);
            w.Source.TrySetResult();
        }
    }
}
