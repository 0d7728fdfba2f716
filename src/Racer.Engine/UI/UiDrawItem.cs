using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>What the host draws for one element.</summary>
public enum UiDrawKind { Image, Text, Texture }

/// <summary>
/// One element to draw, in draw order, all in screen pixels (origin top left, y down).
/// <see cref="Color"/> already includes the selectable tint and the alpha groups.
/// <see cref="Clip"/>, when set, is the rect outside which nothing of the element may show.
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Graphic Source,
    UiRect Rect,
    Color Color,
    UiRect? Clip,
    string? Sprite = null,
    ImageType ImageType = ImageType.Simple,
    FillMethod FillMethod = FillMethod.Horizontal,
    float FillAmount = 1f,
    IReadOnlyList<string>? Lines = null,
    float FontSize = 0f,
    float LineHeight = 0f,
    bool Bold = false,
    TextAnchor Alignment = TextAnchor.MiddleCenter,
    UiTexture? Texture = null,
    TextEdit? Edit = null);
