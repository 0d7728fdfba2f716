using Racer.Engine.Diagnostics;

namespace Racer.Engine.Routines;

/// <summary>
/// Runs posted continuations on the loop thread, once a frame, so that <c>await</c> in game code
/// resumes there. Posts may come from any thread; what a callback posts runs on the next frame.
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
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) queue.Enqueue((d, state));
    }

    /// <summary>Runs the callback on the loop thread and waits for it; at once when called from the loop thread.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == loopThreadId) { d(state); return; }
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("A callback sent to the loop failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending { get { lock (gate) return queue.Count; } }

    /// <summary>True on the thread that steps the world.</summary>
    public bool IsLoopThread => Environment.CurrentManagedThreadId == loopThreadId;

    internal void BindToCurrentThread() => loopThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs the callbacks queued before this pump (up to the per-pump limit).</summary>
    internal void Pump()
    {
        int count;
        lock (gate) count = Math.Min(queue.Count, MaxCallbacksPerPump);
        for (int i = 0; i < count; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (gate) item = queue.Dequeue();
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "A continuation on the loop failed"); }
        }
    }
}
