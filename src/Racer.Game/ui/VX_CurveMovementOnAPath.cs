using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Tweening;
using Racer.Engine.UI;

namespace Racer.Game.UI;

/// <summary>Moves its UI element along a smooth path through the points' positions, then hides the element.</summary>
internal sealed class VX_CurveMovementOnAPath : Component
{
    public RectTransform[] points = Array.Empty<RectTransform>();
    public float duration = 0.9f;
    public Ease ease = Ease.InOutCirc;

    /// <summary>The element's scale when it was made, restored before each flight.</summary>
    public Vector3 storedScale = Vector3.One;

    /// <summary>Runs once when the element arrives.</summary>
    public Action? onComplete;

    private Tween? tween;

    public bool IsMoving => tween is { IsActive: true };

    protected override void Awake() => storedScale = Transform.LocalScale;

    /// <summary>Starts the flight from the first point (positions are read now, so later moves of a point do not bend it).</summary>
    public void Move()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || points.Length < 2) return;
        tween?.Kill();
        tween = Tweens.Path(rect, points, duration, ease).SetUnscaled().OnComplete(() => CnComplete(1f));
    }

    /// <summary>The flight's end: hides the element and runs the completion action.</summary>
    public void CnComplete(float value)
    {
        tween = null;
        Object.SetActive(false);
        var done = onComplete;
        done?.Invoke();
    }
}
