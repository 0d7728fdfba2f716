using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Builders for common elements. Each creates one object (a button also its label child "Text")
/// under <c>parent</c>, anchored at the parent's centre unless changed afterwards.
/// </summary>
public static partial class Ui
{
    /// <summary>A root canvas with the 1920×1080 reference resolution.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        Canvas canvas = null!;
        world.Create(name, o =>
        {
            o.AddComponent<RectTransform>();
            canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
        });
        return canvas;
    }

    /// <summary>An empty rect (a container, a layout group's holder).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default) =>
        Build(parent, name, size, position, o => o.GetComponent<RectTransform>()!);

    /// <summary>A plain coloured rect.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color color, Vector2 position = default) =>
        Build(parent, name, size, position, o =>
        {
            var img = o.AddComponent<Image>();
            img.Color = color;
            return img;
        });

    public static Image Image(Transform parent, string name, string? sprite, Vector2 size, Vector2 position = default) =>
        Build(parent, name, size, position, o =>
        {
            var img = o.AddComponent<Image>();
            img.Sprite = sprite;
            return img;
        });

    /// <summary>An element that shows a run-time texture (a video's picture).</summary>
    public static RawImage RawImage(Transform parent, string name, UiTexture? texture, Vector2 size, Vector2 position = default) =>
        Build(parent, name, size, position, o =>
        {
            var img = o.AddComponent<RawImage>();
            img.Texture = texture;
            return img;
        });

    public static Text Text(Transform parent, string name, string value, Vector2 size, float fontSize = 36f, Vector2 position = default) =>
        Build(parent, name, size, position, o =>
        {
            var t = o.AddComponent<Text>();
            t.Value = value;
            t.FontSize = fontSize;
            return t;
        });

    /// <summary>A button: an image with a centred label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position = default)
    {
        var button = Build(parent, name, size, position, o =>
        {
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        });
        var text = Text(button.Transform, "Text", label, size, MathF.Min(36f, size.Y * 0.5f));
        text.Rect.Stretch();
        text.Color = Core.Color.Black;
        return button;
    }

    private static T Build<T>(Transform parent, string name, Vector2 size, Vector2 position, Func<SceneObject, T> add)
    {
        T result = default!;
        parent.Object.World.Create(name, o =>
        {
            var rect = o.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            result = add(o);
        }, parent);
        return result;
    }
}
