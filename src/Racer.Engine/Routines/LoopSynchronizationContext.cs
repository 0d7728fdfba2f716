using Racer.Engine.Diagnostics;

namespace Racer.Engine.Routines;

/// <summary>
/// Runs posted continuations on the loop thread, once a frame, so that <c>await</c> in game code
/// resumes there. Posts may come from any thread.
/// </summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    /// <summary>Most callbacks run in one pump; the rest wait for the next frame.</summary>
    public const int MaxCallbacksPerPump = 10_000;

    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly object gate = new();
    private int loopThreadId = -1;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == loopThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending { get { lock (gate) return queue.Count; } }

    /// <summary>Runs queued callbacks (including ones they post) up to the per-pump limit.</summary>
    internal void Pump()
    {
        loopThreadId = Environment.CurrentManagedThreadId;
        for (int i = 0; i < MaxCallbacksPerPump; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (gate)
            {
                if (queue.Count == 0) return;
                item = queue.Dequeue();
            }
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "A continuation on the loop failed"); }
        }
    }
}
