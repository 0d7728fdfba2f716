using System.Collections;
using Racer.Engine.Core;

namespace Racer.Bench.Engine;

/// <summary>A component with the cheapest possible per-frame work, so the loop's own cost shows.</summary>
public sealed class Ticker : Component
{
    public int ticks;
    protected override void Update() => ticks++;
}

/// <summary>A component with work in every per-frame phase.</summary>
public sealed class BusyTicker : Component
{
    public int ticks;
    protected override void FixedUpdate() => ticks++;
    protected override void Update() => ticks++;
    protected override void LateUpdate() => ticks++;
}

/// <summary>A component that keeps one routine waiting a frame at a time.</summary>
public sealed class Waiter : Component
{
    public int ticks;
    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }
}
