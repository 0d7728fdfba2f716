using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Tweening;

/// <summary>
/// One running animation of a number from a start to an end over a duration. It advances from the
/// frame after it was created, on game time (or real time when unscaled); every frame it reports the
/// eased value, and at the end the exact end value and then completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<float>? onStep;
    private Action? onComplete;
    private readonly int createdFrame;

    internal Tween(float from, float to, float duration, Action<float>? onStep, int createdFrame)
    {
        From = from;
        To = to;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        this.onStep = onStep;
        this.createdFrame = createdFrame;
    }

    public float From { get; }
    public float To { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool Unscaled { get; private set; }

    /// <summary>Seconds the tween has run (after its delay).</summary>
    public float Elapsed { get; private set; }

    public float Delay { get; private set; }

    /// <summary>The object whose destruction stops the tween, if any.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The last value reported.</summary>
    public float Value { get; private set; }

    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Runs on real time: keeps moving while the game's time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>Ties the tween to an object: it stops silently once the object is destroyed.</summary>
    public Tween SetTarget(SceneObject? target) { Target = target; return this; }

    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsKilled = true;
    }

    // Advances by a frame; false once the tween is over.
    internal bool Advance(float dt, float unscaledDt, int frame)
    {
        if (!IsActive) return false;
        if (Target is not null && !Target.Exists()) { IsKilled = true; return false; }
        if (frame <= createdFrame) return true;
        float step = Unscaled ? unscaledDt : dt;
        if (Delay > 0f)
        {
            float used = MathF.Min(Delay, step);
            Delay -= used;
            step -= used;
            if (Delay > 0f) return true;
        }
        Elapsed += step;
        // A small tolerance so that N frames of 1/N seconds end the tween on the Nth frame.
        if (Elapsed + 1e-5f >= Duration) { Finish(); return false; }
        Report(From + (To - From) * Easing.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    private void Finish()
    {
        Elapsed = Duration;
        Report(To);
        IsComplete = true;
        try { onComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A tween's completion callback failed"); }
    }

    private void Report(float value)
    {
        Value = value;
        try { onStep?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "A tween's step callback failed"); }
    }
}
