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
    private int walking;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: it is inactive or disabled.");
        var r = new Routine(owner, body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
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
            if (r.IsDone || !Due(r, phase)) continue;
            Advance(r);
        }
        walking--;
        if (walking == 0) routines.RemoveAll(static r => r.IsDone);
    }

    private bool Due(Routine r, WaitKind phase)
    {
        switch (r.wait)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
        }
        if (phase != WaitKind.NextFrame) return false;
        return r.wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => clock.Time >= r.waitUntil - 1e-9,
            WaitKind.RealSeconds => clock.UnscaledTime >= r.waitUntil - 1e-9,
            WaitKind.Until => Check(r, r.condition!, expect: true),
            WaitKind.While => Check(r, r.condition!, expect: false),
            WaitKind.Routine => r.awaited!.IsDone,
            WaitKind.Task => r.awaitedTask!.IsCompleted,
            _ => false,
        };
    }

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

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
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
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    r.wait = WaitKind.GameSeconds; r.waitUntil = clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = WaitKind.RealSeconds; r.waitUntil = clock.UnscaledTime + w.Seconds; return;
                case WaitForFixedUpdate:
                    r.wait = WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; return;
                case WaitUntil w:
                    r.wait = WaitKind.Until; r.condition = w.Condition; return;
                case WaitWhile w:
                    r.wait = WaitKind.While; r.condition = w.Condition; return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = WaitKind.Routine; r.awaited = other; return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.wait = WaitKind.Task; r.awaitedTask = task; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    r.wait = WaitKind.NextFrame; return;
            }
        }
    }
}
