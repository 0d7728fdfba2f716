using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

// Walks a canvas in draw order (parent before children, children in order), laying out groups on
// the way so every rect is read after its parent placed it.
internal static class UiWalker
{
    public static void Walk(Canvas canvas, List<UiNode> into)
    {
        if (!canvas.IsActiveAndEnabled) return;
        FitSizes(canvas.Transform);
        var root = canvas.Rect;
        var space = root.Resolve(out var size);
        Visit(root, space, size, null, GroupEffect.None.Under(canvas.Object.GetComponent<AlphaGroup>()), canvas, into);
    }

    private static void Visit(RectTransform rect, UiSpace space, Vector2 size, UiRect? clip, GroupEffect group, Canvas canvas, List<UiNode> into)
    {
        var canvasRect = RectTransform.CanvasRectOf(space, size, rect.Pivot);
        into.Add(new UiNode(rect, space, size, canvasRect, clip, group, canvas));
        var mask = rect.Object.GetComponent<Mask>();
        if (mask is not null && mask.Enabled) clip = clip is { } c ? c.Intersect(canvasRect) : canvasRect;
        var layout = rect.Object.GetComponent<LayoutGroup>();
        if (layout is not null && layout.Enabled) layout.Arrange(size);
        VisitChildren(rect.Transform, rect, space, size, clip, group, canvas, into);
    }

    // Content fitters size their rects children first, so a group sees its children's new sizes when it arranges them.
    private static void FitSizes(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf && !child.IsDestroyed) FitSizes(child.Transform);
        }
        t.Object.GetComponent<ContentSizeFitter>()?.Fit();
    }

    private static void VisitChildren(Transform parent, RectTransform parentRect, UiSpace space, Vector2 size, UiRect? clip, GroupEffect group, Canvas canvas, List<UiNode> into)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var childGroup = group.Under(child.GetComponent<AlphaGroup>());
            var rect = child.GetComponent<RectTransform>();
            if (rect is null)
            {
                // A plain object in between passes its rect children through.
                VisitChildren(child.Transform, parentRect, space, size, clip, childGroup, canvas, into);
                continue;
            }
            var childSpace = rect.ResolveUnder(space, size, parentRect.Pivot, out var childSize);
            Visit(rect, childSpace, childSize, clip, childGroup, canvas, into);
        }
    }
}
