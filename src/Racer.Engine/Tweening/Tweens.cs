using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Engine.Tweening;

/// <summary>The tweening service of the current world, for game code.</summary>
public static class Tweens
{
    private static TweenSystem S => TweenSystem.Of(World.Current);

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onStep"/> gets every value.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onStep, Ease ease = Easing.Default) =>
        S.To(from, to, duration, onStep).SetEase(ease);

    /// <summary>Moves an object's world position along a smooth curve through <paramref name="points"/>.</summary>
    public static Tween Path(Transform transform, IReadOnlyList<Vector3> points, float duration, Ease ease = Easing.Default)
    {
        var path = new CurvePath(points);
        return S.To(0f, 1f, duration, f => transform.Position = path.Evaluate(f)).SetEase(ease).SetTarget(transform.Object);
    }

    /// <summary>Moves a UI element's pivot along a smooth curve through points given in canvas units.</summary>
    public static Tween Path(RectTransform rect, IReadOnlyList<Vector2> canvasPoints, float duration, Ease ease = Easing.Default)
    {
        var path = new CurvePath(canvasPoints.Select(p => new Vector3(p, 0f)).ToArray());
        return S.To(0f, 1f, duration, f =>
        {
            var p = path.Evaluate(f);
            rect.CanvasPosition = new Vector2(p.X, p.Y);
        }).SetEase(ease).SetTarget(rect.Object);
    }

    /// <summary>Moves a UI element's pivot through the pivots of other UI elements (their positions when the tween starts).</summary>
    public static Tween Path(RectTransform rect, IReadOnlyList<RectTransform> through, float duration, Ease ease = Easing.Default) =>
        Path(rect, through.Select(r => r.CanvasPosition).ToArray(), duration, ease);

    public static int Kill(SceneObject target, bool complete = false) => S.Kill(target, complete);
}
