/*
 * Builds race UI as scene objects in code, without keeping any state of its own. A caller makes a
 * root with Canvas, then hangs children under it by passing a parent SceneObject. Panel, Label and
 * Button all go through Rect for placement and add their graphics to the object it made; Fill is
 * the separate route for a rect with no fixed size.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.UI;

/// <summary>Small builders for the race's canvases: panels, labels and buttons placed by anchor.</summary>
internal static class RaceUi
{
    /// <summary>
    /// Takes Theme.Overlay, the more transparent panel colour (alpha 0.78), not Theme.Backdrop
    /// (0.92) despite the shared name.
    /// </summary>
    public static readonly Color Backdrop = Theme.Overlay;
    public static readonly Color Accent = Theme.Accent;
    public static readonly Color ButtonColor = Theme.ButtonFace;

    public static SceneObject Canvas(World world, string name, int sortOrder)
    {
        return world.Create(name, o =>
        {
            o.AddComponent<RectTransform>();
            o.AddComponent<Canvas>().SortOrder = sortOrder;
        });
    }

    /// <summary>An object with a rect anchored at <paramref name="anchor"/> (0..1 of the parent) and placed by its centre.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors are the same point, so the rect keeps the given size when the parent
        // resizes and only its anchor point moves.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // With a centre pivot, position offsets the middle: a 200 by 80 rect at TopRight needs
        // (-100, -40) to sit flush in the corner.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchor, position, size).Object.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var label = Rect(parent, name, anchor, position, size).Object.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        // Color.White is no compile-time constant, so the parameter defaults to null and white is
        // filled in here.
        label.Color = color ?? Color.White;
        label.Bold = bold;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var image = rect.Object.AddComponent<Image>();
        image.Color = ButtonColor;
        var button = rect.Object.AddComponent<Button>();
        // The button needs the image as its target graphic, so the image is added first.
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        rect.Object.AddComponent<Racer.Game.Race.VX_UIButtonSound>();
        var label = Label(rect.Object, "Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 34f, bold: true);
        // The caption covers the whole face; leaving it out of raycasts lets the pointer reach the
        // button's image beneath.
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so top is 1 and bottom is 0.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
}
