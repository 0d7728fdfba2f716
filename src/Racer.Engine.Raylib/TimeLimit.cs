using Racer.Engine.Diagnostics;

namespace Racer.Engine.Raylib;

/// <summary>
/// Runs a teardown step that may hang in a driver (an audio server that never answers) on a thread of its own and
/// waits for it at most a given time; a step that overruns is left behind, on a background thread that does not keep
/// the process alive.
/// </summary>
public static class TimeLimit
{
    /// <summary>True when <paramref name="step"/> finished within <paramref name="limit"/>; false when it was left running.</summary>
    public static bool Run(Action step, TimeSpan limit, string name)
    {
        ArgumentNullException.ThrowIfNull(step);
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try { step(); }
            catch (Exception e) { failure = e; }
            finally
            {
                // The waiter may be gone (and the event disposed) once the limit has passed.
                try { done.Set(); }
                catch (ObjectDisposedException) { }
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        if (!done.Wait(limit))
        {
            Log.Warning($"{name} did not finish within {limit.TotalSeconds:0.#} s; the game goes on without waiting for it.");
            return false;
        }
        if (failure is not null) Log.Warning($"{name} failed: {failure.Message}");
        return true;
    }
}
