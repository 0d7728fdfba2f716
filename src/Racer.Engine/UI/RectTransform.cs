using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent rect. Canvas units are reference pixels with the
/// origin at the canvas's lower-left corner and y pointing up; a rect's local space has its origin
/// at its pivot. Anchors and pivot are fractions of the parent's rect (0,0 lower left, 1,1 upper right).
/// The scale is the object's transform scale (x and y).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Temporary offset on top of the anchored position, owned by animations (shake, slides).</summary>
    public Vector2 AnimatedOffset { get; set; }

    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The rect of the nearest ancestor that has one, or null.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.Object.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The root canvas this rect is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>The size in own units (before scale), resolved against the parent.</summary>
    public Vector2 Size
    {
        get
        {
            // Anchors at one point leave the parent out of it (and spare the walk up the tree).
            if (AnchorMin == AnchorMax && Object.GetComponent<Canvas>() is null) return SizeDelta;
            Resolve(out var size);
            return size;
        }
    }

    /// <summary>The rect in own local units: origin at the pivot.</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect in canvas units (y up).</summary>
    public UiRect CanvasRect
    {
        get
        {
            var space = Resolve(out var size);
            return CanvasRectOf(space, size, Pivot);
        }
    }

    /// <summary>The rect in screen pixels (origin top left, y down).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? CanvasRect : canvas.CanvasToScreen(CanvasRect);
        }
    }

    /// <summary>The pivot's position in canvas units; setting it moves the anchored position to match.</summary>
    public Vector2 CanvasPosition
    {
        get => Resolve(out _).Offset;
        set
        {
            var current = Resolve(out _).Offset;
            var parent = ParentRect;
            var scale = parent is null ? Vector2.One : parent.Resolve(out _).Scale;
            var delta = value - current;
            AnchoredPosition += new Vector2(scale.X == 0f ? 0f : delta.X / scale.X, scale.Y == 0f ? 0f : delta.Y / scale.Y);
        }
    }

    /// <summary>Sets both anchors to one point, keeping <see cref="SizeDelta"/> as the size.</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The point in this rect's local units (origin at the pivot) under a screen pixel.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = Canvas;
        var canvasPoint = canvas is null ? screen : canvas.ScreenToCanvas(screen);
        return Resolve(out _).ToLocal(canvasPoint);
    }

    internal static UiRect CanvasRectOf(UiSpace space, Vector2 size, Vector2 pivot)
    {
        var a = space.ToCanvas(-pivot * size);
        var b = space.ToCanvas((Vector2.One - pivot) * size);
        return UiRect.FromCorners(a, b);
    }

    // The mapping of this rect's local space to canvas units, and its size.
    internal UiSpace Resolve(out Vector2 size)
    {
        var canvas = Object.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot)
        {
            size = canvas.CanvasSize;
            return new UiSpace(Pivot * size, Vector2.One);
        }
        var parent = ParentRect;
        if (parent is null)
        {
            size = SizeDelta;
            return new UiSpace(AnchoredPosition + AnimatedOffset, Scale);
        }
        var parentSpace = parent.Resolve(out var parentSize);
        return ResolveUnder(parentSpace, parentSize, parent.Pivot, out size);
    }

    internal UiSpace ResolveUnder(UiSpace parentSpace, Vector2 parentSize, Vector2 parentPivot, out Vector2 size)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        size = aMax - aMin + SizeDelta;
        var reference = aMin + (aMax - aMin) * Pivot;
        var pivotInParent = reference + AnchoredPosition + AnimatedOffset;
        return new UiSpace(parentSpace.ToCanvas(pivotInParent), parentSpace.Scale * Scale);
    }
}
