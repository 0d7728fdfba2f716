using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Engine.UI;

namespace Racer.Kits.Racing;

/// <summary>
/// A number label that, on the message "GetNumber", counts up from 0 to the number it shows, with the
/// same count of decimals, and ends on exactly the text it had.
/// </summary>
public sealed class VX_UICountAnimation : Component
{
    private static readonly NumberFormatInfo Plain = NumberFormatInfo.ReadOnly(new NumberFormatInfo { NumberGroupSeparator = "" });

    public float duration = 1.2f;

    /// <summary>The number marks the labels are written in (the game's language); a point and no grouping unless the game sets them.</summary>
    public static Func<NumberFormatInfo> Marks { get; set; } = () => Plain;

    private Text? text;
    private string finalText = "";
    private double target;
    private int decimals;
    private float time = -1f;

    public bool IsCounting => time >= 0f;

    protected override void Awake() => text = GetComponent<Text>();

    /// <summary>Reads the label's number and starts counting up to it; a label that is not a number is left alone.</summary>
    public void GetNumber()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        finalText = text.Value;
        marks = Marks();
        if (!double.TryParse(finalText, NumberStyles.Number, marks, out target)) return;
        int dot = finalText.IndexOf(marks.NumberDecimalSeparator, StringComparison.Ordinal);
        decimals = dot < 0 ? 0 : finalText.Length - dot - marks.NumberDecimalSeparator.Length;
        time = 0f;
        text.Value = Format(0);
    }

    private NumberFormatInfo marks = Plain;

    private string Format(double value) => value.ToString("N" + decimals, marks);

    protected override void Update()
    {
        if (time < 0f || text is null) return;
        time += Time.UnscaledDeltaTime;
        float t = Math.Clamp(time / MathF.Max(duration, 1e-3f), 0f, 1f);
        double eased = 1.0 - Math.Pow(1.0 - t, 2.0);
        text.Value = t >= 1f ? finalText : Format(target * eased);
        if (t >= 1f) time = -1f;
    }
}
