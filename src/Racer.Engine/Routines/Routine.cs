using System.Collections;
using Racer.Engine.Core;

namespace Racer.Engine.Routines;

/// <summary>A running waiting routine. Yield one from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal Task? awaitedTask;
    internal int waitSerial;      // the frame in which the current wait began

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, FixedStep, EndOfFrame, Until, While, Routine, Task }
