using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

public static partial class Ui
{
    /// <summary>
    /// A scroll view: the root (image and scroll rect) holds a clipping "Viewport" that fills it, which
    /// holds the "Content" rect anchored at its upper-left corner. Put items under the content.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, Vector2 contentSize, bool horizontal, bool vertical)
    {
        var root = Panel(parent, name, size, new Color(0f, 0f, 0f, 0.25f));
        var viewport = Panel(root.Transform, "Viewport", size, Color.Clear);
        viewport.Rect.Stretch();
        viewport.Object.AddComponent<Mask>();
        var content = Rect(viewport.Transform, "Content", contentSize);
        content.SetAnchor(new Vector2(0f, 1f));
        content.Pivot = new Vector2(0f, 1f);
        var scroll = root.Object.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A horizontal slider with a "Fill Area/Fill" image and a "Handle" image.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f, Vector2 position = default)
    {
        var back = Panel(parent, name, size, new Color(0.2f, 0.2f, 0.2f), position);
        var fillArea = Rect(back.Transform, "Fill Area", size);
        fillArea.Stretch();
        var fill = Panel(fillArea.Transform, "Fill", Vector2.Zero, new Color(0.2f, 0.6f, 1f));
        fill.Rect.SizeDelta = Vector2.Zero;
        // The handle spans the bar's height (its anchors follow the value) and 20% more above and below.
        var handle = Panel(fillArea.Transform, "Handle", new Vector2(size.Y, size.Y * 0.4f), Color.White);
        var slider = back.Object.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>A toggle: a box with a "Checkmark" image and a "Label" text to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 size, bool isOn = false, Vector2 position = default)
    {
        var root = Rect(parent, name, size, position);
        var box = Panel(root.Transform, "Background", new Vector2(size.Y, size.Y), Color.White);
        box.Rect.SetAnchor(new Vector2(0f, 0.5f));
        box.Rect.Pivot = new Vector2(0f, 0.5f);
        var check = Panel(box.Transform, "Checkmark", new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Color(0.1f, 0.6f, 0.2f));
        var text = Text(root.Transform, "Label", label, new Vector2(size.X - size.Y - 10f, size.Y), MathF.Min(36f, size.Y * 0.6f));
        text.Rect.SetAnchor(new Vector2(1f, 0.5f));
        text.Rect.Pivot = new Vector2(1f, 0.5f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = true;
        var toggle = root.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>An input field: a white box with a "Text" and a grey "Placeholder" text.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder = "", Vector2 position = default)
    {
        var box = Panel(parent, name, size, Color.White, position);
        float font = MathF.Min(36f, size.Y * 0.6f);
        var hint = Text(box.Transform, "Placeholder", placeholder, size, font);
        hint.Rect.Stretch(10f);
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = new Color(0.5f, 0.5f, 0.5f);
        var text = Text(box.Transform, "Text", "", size, font);
        text.Rect.Stretch(10f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.Black;
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        var field = box.Object.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
