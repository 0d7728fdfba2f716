using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.UI;

/// <summary>
/// Keeps a button's caption inside the button with a margin on both sides: a word that is longer in some language
/// ("SCHLIESSEN") is set smaller, down to <see cref="SmallestShare"/> of the caption's size.
/// </summary>
internal sealed class CaptionFit : Component
{
    public const float SmallestShare = 0.6f;

    public Text? caption;
    public float margin = 16f;

    private float designed;
    private string? fitted;
    private float fittedWidth;

    protected override void LateUpdate()
    {
        if (caption is null || GetComponent<RectTransform>() is not { } rect) return;
        if (designed <= 0f) designed = caption.FontSize;
        float room = rect.Size.X - 2f * margin;
        if (ReferenceEquals(fitted, caption.Value) && fittedWidth == room) return;
        fitted = caption.Value;
        fittedWidth = room;
        var measure = UiSystem.Of(Object.World).TextMeasurer;
        float width = measure.MeasureWidth(fitted, designed);
        caption.FontSize = width <= room || width <= 0f ? designed : MathF.Max(designed * SmallestShare, designed * room / width);
    }
}
