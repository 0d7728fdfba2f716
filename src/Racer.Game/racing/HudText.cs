using System.Globalization;
using Racer.Engine.UI;

namespace Racer.Game.Racing;

/// <summary>
/// Writes numbers into texts the way the HUD shows them, replacing a text's string only when what it reads
/// changes, so a running race does not make a new string every frame.
/// </summary>
public static class HudText
{
    private static readonly string[] fixedFormats = ["F0", "F1", "F2", "F3"];

    // Small whole numbers (speed, gear, combo) come and go all race long; each is made once.
    private const int CachedInts = 1000;
    private static readonly string?[] ints = new string?[CachedInts];

    /// <summary>Fixed-point with 0 to 3 decimals and a point separator.</summary>
    public static void SetFixed(Text? text, float value, int decimals)
    {
        if (text is null) return;
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, fixedFormats[decimals], CultureInfo.InvariantCulture))
        {
            text.Value = value.ToString(fixedFormats[decimals], CultureInfo.InvariantCulture);
            return;
        }
        Replace(text, buffer[..written]);
    }

    public static void SetInt(Text? text, int value)
    {
        if (text is null) return;
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        Replace(text, buffer[..written]);
    }

    public static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }

    private static void Replace(Text text, ReadOnlySpan<char> shown)
    {
        if (text.Value.AsSpan().SequenceEqual(shown)) return;
        if (shown.Length <= 3 && (shown.Length == 1 || shown[0] != '0') && int.TryParse(shown, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < CachedInts)
            text.Value = ints[n] ??= new string(shown);
        else text.Value = new string(shown);
    }
}
