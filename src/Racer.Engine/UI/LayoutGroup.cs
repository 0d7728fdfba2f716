using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Places the active children of its object inside its rect, every frame before they are read.
/// Placed children are anchored at the group's upper-left corner; their pivots are kept.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the rect.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the group needs for its children, in canvas units.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Lays the children out in a rect of <paramref name="size"/> (the group's own size).</summary>
    public abstract void Arrange(Vector2 size);

    /// <summary>Lays the children out now in the group's current size.</summary>
    public void ArrangeNow() => Arrange(GetComponent<RectTransform>()?.Size ?? Vector2.Zero);

    private readonly List<RectTransform> children = new();

    /// <summary>The active children taking part in the layout (a list reused by every call).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = children;
        list.Clear();
        var all = Transform.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var obj = all[i].Object;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var rect = obj.GetComponent<RectTransform>();
            if (rect is null) continue;
            var element = obj.GetComponent<LayoutElement>();
            if (element is not null && element.Enabled && element.IgnoreLayout) continue;
            list.Add(rect);
        }
        return list;
    }

    /// <summary>The size a child asks for when the group sizes it: its layout element, else its own group or text, else its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child)
    {
        var preferred = child.Size;
        var group = child.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled) preferred = group.PreferredSize;
        else if (child.GetComponent<Text>() is { } text)
        {
            var (w, h) = text.PreferredSize;
            preferred = new Vector2(w, h);
        }
        var element = child.GetComponent<LayoutElement>();
        if (element is not null && element.Enabled)
        {
            if (element.PreferredWidth >= 0f) preferred.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0f) preferred.Y = element.PreferredHeight;
        }
        return preferred;
    }

    // Puts a child's rect with its upper-left corner at (x, y) below the group's upper-left corner.
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width, -(y + (1f - child.Pivot.Y) * height));
    }

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower alignment.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;
}
