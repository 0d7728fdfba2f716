using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Engine.UI;

namespace Racer.Kits.Racing;

/// <summary>A label that slides into its place from an offset when it receives the message "Animate".</summary>
public sealed class VX_UIButtonSlideAnimation : Component
{
    /// <summary>Where the slide starts, relative to the resting place, in canvas units.</summary>
    public Vector2 from = new(-700f, 0f);

    public float duration = 0.45f;

    /// <summary>Seconds to wait before moving (to stagger a column of labels).</summary>
    public float delay;

    private float time = -1f;
    private RectTransform? rect;

    public bool IsAnimating => time >= 0f;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    /// <summary>Starts the slide (real time, so it also runs while the game is paused).</summary>
    public void Animate()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect is null) return;
        time = 0f;
        rect.AnimatedOffset = from;
    }

    protected override void Update()
    {
        if (time < 0f || rect is null) return;
        time += Time.UnscaledDeltaTime;
        float t = Math.Clamp((time - delay) / MathF.Max(duration, 1e-3f), 0f, 1f);
        // Ease out: quick start, gentle arrival.
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        rect.AnimatedOffset = from * (1f - eased);
        if (t >= 1f) time = -1f;
    }
}
