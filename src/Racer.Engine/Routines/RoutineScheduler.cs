/*
 * Steps iterator-based routines through a frame. Start runs a body at once up to its first wait;
 * Resume is then called with a phase and continues the routines whose wait Due finds over. Advance
 * does the stepping, keeps nested iterators on the routine's stack and records on the routine what
 * it waits for. Finishing, failing, being stopped or losing a runnable owner only sets IsDone; the
 * outermost Resume later drops such routines from the shared list.
 */
using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Timing;

namespace Racer.Engine.Routines;

/// <summary>Runs the world's waiting routines at their points in the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly Clock clock;
    /// <summary>
    /// Depth of nested Resume calls. Finished routines are removed only when it returns to zero, so
    /// the indexes of an outer pass stay valid.
    /// </summary>
    private int walking;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    /// <summary>
    /// Includes finished routines that no Resume has removed yet.
    /// </summary>
    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!CanRun(owner))
            throw new InvalidOperationException($"Cannot start a routine on {owner}: it is inactive or disabled.");
        var r = new Routine(owner, body);
        // Set, and the routine listed, before the first step, so a StopAll made by the body itself
        // still reaches this routine.
        owner.hasRoutines = true;
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        if (!owner.hasRoutines) return;
        owner.hasRoutines = false;
        foreach (var r in routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Resumes the routines whose wait is of this kind and is over.</summary>
    internal void Resume(WaitKind phase)
    {
        walking++;
        int count = routines.Count; // routines started during this pass wait for the next
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            // An owner can stop running without passing through OnDisable (disabled or deactivated before it was enabled).
            if (!CanRun(r.Owner)) { r.IsDone = true; continue; }
            if (!Due(r, phase)) continue;
            Advance(r);
        }
        walking--;
        if (walking == 0) routines.RemoveAll(static r => r.IsDone);
    }

    // Awoken (routines may start in Awake), enabled, on an active object and not destroyed.
    private static bool CanRun(Component c) => c.awoken && !c.destroyed && c.Enabled && c.Object.ActiveInHierarchy;

    /// <summary>
    /// Fixed-step and end-of-frame waits depend on the phase alone, so they can end in the frame
    /// they began. The others are tested only in the NextFrame phase of a later frame: a 0.5 s wait
    /// made at time 2.0 in frame 7 gets waitUntil 2.5 and is first tested in frame 8.
    /// </summary>
    private bool Due(Routine r, WaitKind phase)
    {
        switch (r.wait)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
        }
        // Waits checked after the per-frame work begin to count on the frame after the one they were made in.
        if (phase != WaitKind.NextFrame || clock.FrameSerial <= r.waitSerial) return false;
        return r.wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => clock.Time >= r.waitUntil - 1e-9,
            WaitKind.RealSeconds => clock.RealTime >= r.waitUntil - 1e-9,
            WaitKind.Until => Check(r, r.condition!, expect: true),
            WaitKind.While => Check(r, r.condition!, expect: false),
            WaitKind.Routine => r.awaited!.IsDone,
            WaitKind.Task => TaskOver(r),
            _ => false,
        };
    }

    /// <summary>
    /// A failed task is logged, not thrown into the routine, which goes on as after success; a
    /// cancelled one ends the wait silently.
    /// </summary>
    private static bool TaskOver(Routine r)
    {
        var task = r.awaitedTask!;
        if (!task.IsCompleted) return false;
        if (task.IsFaulted) Log.Exception(task.Exception!.GetBaseException(), $"A task awaited by a routine of {r.Owner} failed");
        r.awaitedTask = null;
        return true;
    }

    /// <summary>
    /// A condition that throws ends its routine; returning false keeps Resume from advancing it.
    /// </summary>
    private static bool Check(Routine r, Func<bool> condition, bool expect)
    {
        try { return condition() == expect; }
        catch (Exception e)
        {
            Log.Exception(e, $"A wait condition of {r.Owner} failed");
            r.IsDone = true;
            return false;
        }
    }

    private static double Seconds(float s) => float.IsNaN(s) || s < 0f ? 0.0 : s;

    private void Advance(Routine r)
    {
        while (true)
        {
            // A body can stop its own routine while it runs; this keeps a later turn of the loop
            // from stepping it again.
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // The whole stack is abandoned: enclosing iterators are not resumed and cannot
                // catch the exception.
                Log.Exception(e, $"A routine of {r.Owner} failed");
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue; // the enclosing routine goes on in the same frame
            }
            r.waitSerial = clock.FrameSerial;
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    r.wait = WaitKind.GameSeconds; r.waitUntil = clock.Time + Seconds(w.Seconds); return;
                case WaitForSecondsRealtime w:
                    r.wait = WaitKind.RealSeconds; r.waitUntil = clock.RealTime + Seconds(w.Seconds); return;
                case WaitForFixedUpdate:
                    r.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; return;
                case WaitUntil w:
                    r.wait = WaitKind.Until; r.condition = w.Condition; return;
                case WaitWhile w:
                    r.wait = WaitKind.While; r.condition = w.Condition; return;
                case Routine other:
                    // A routine that has finished or been stopped costs no frame; the loop steps
                    // on at once.
                    if (other.IsDone) continue;
                    r.wait = WaitKind.Routine; r.awaited = other; return;
                case Task task:
                    r.wait = WaitKind.Task; r.awaitedTask = task;
                    // Likewise, a task already completed is passed over without waiting.
                    if (TaskOver(r)) continue;
                    return;
                case IEnumerator nested:
                    // The nested body takes its first step now, in this same frame.
                    r.stack.Push(nested); continue;
                default:
                    // An unrecognised value waits one frame, as null does.
                    r.wait = WaitKind.NextFrame; return;
            }
        }
    }
}
