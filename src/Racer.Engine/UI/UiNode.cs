using System.Numerics;

namespace Racer.Engine.UI;

// One visited rect of a canvas walk: where it is (canvas units), what clips it, which groups act on it.
internal readonly record struct UiNode(RectTransform Rect, UiSpace Space, Vector2 Size, UiRect CanvasRect, UiRect? Clip, GroupEffect Group, Canvas Canvas)
{
    public bool IsHitAt(Vector2 canvasPoint) =>
        CanvasRect.Contains(canvasPoint) && (Clip is not { } c || c.Contains(canvasPoint));
}
