using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// A view onto a content rect larger than its viewport. Normalised positions run from 0 to 1:
/// horizontally 0 shows the content's left edge and 1 its right edge; vertically 0 shows the bottom
/// and 1 the top. Dragging and the wheel move the content, always kept inside its range.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the object's own rect when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per unit of wheel turn.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        var canvas = View.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        // Screen y grows downwards, canvas y upwards.
        MoveContent(new Vector2(e.Delta.X / scale, -e.Delta.Y / scale));
    }

    /// <summary>Scrolls along the vertical axis (the horizontal one when only that is on); a view that cannot scroll that way passes the wheel on.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        int axis = Vertical ? 1 : Horizontal ? 0 : -1;
        if (axis < 0) return;
        var hidden = Content.CanvasRect.Size - View.CanvasRect.Size;
        if ((axis == 1 ? hidden.Y : hidden.X) <= 0f) return;
        float amount = e.ScrollDelta * ScrollSensitivity;
        // Turning the wheel away from the user shows what is above (or, when only horizontal, what is left).
        MoveContent(axis == 1 ? new Vector2(0f, -amount) : new Vector2(amount, 0f));
        e.Used = true;
    }

    /// <summary>Moves the content by a distance in canvas units, along the enabled axes, within its range.</summary>
    public void MoveContent(Vector2 canvasDelta)
    {
        if (Content is null) return;
        var before = NormalizedPosition;
        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        var target = content.Min + new Vector2(Horizontal ? canvasDelta.X : 0f, Vertical ? canvasDelta.Y : 0f);
        target.X = ClampAxis(target.X, content.Width, view.X, view.Width, content.X);
        target.Y = ClampAxis(target.Y, content.Height, view.Y, view.Height, content.Y);
        ShiftContent(target - content.Min);
        var after = NormalizedPosition;
        if (after != before) OnValueChanged.Invoke(after);
    }

    private static float ClampAxis(float pos, float contentSize, float viewPos, float viewSize, float current)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0f) return current;
        return Math.Clamp(pos, viewPos - hidden, viewPos);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f) return 0f;
        float offset = axis == 0 ? view.X - content.X : view.Y - content.Y;
        return offset / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        var before = NormalizedPosition;
        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f) return;
        float desired = (axis == 0 ? view.X : view.Y) - value * hidden;
        float current = axis == 0 ? content.X : content.Y;
        ShiftContent(axis == 0 ? new Vector2(desired - current, 0f) : new Vector2(0f, desired - current));
        var after = NormalizedPosition;
        if (after != before) OnValueChanged.Invoke(after);
    }

    private void ShiftContent(Vector2 canvasDelta)
    {
        if (Content is null || canvasDelta == Vector2.Zero) return;
        Content.CanvasPosition += canvasDelta;
    }
}
