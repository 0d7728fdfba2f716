using System.Globalization;
using Racer.Engine.UI;

namespace Racer.Game.Race;

/// <summary>
/// Writes numbers into texts the way the HUD shows them without making strings: the digits are formatted on the
/// stack and copied into the text's own buffer, and only when what it reads changes.
/// </summary>
internal static class HudText
{
    private static readonly string[] fixedFormats = ["N0", "N1", "N2", "N3"];

    // Small whole numbers (speed, gear, combo, a young score) come and go all race long; each string is made once,
    // up front, so neither a frame nor the host drawing the text makes a new one.
    private const int CachedInts = 1000;
    private static readonly string[] ints = MakeInts();

    private static string[] MakeInts()
    {
        var made = new string[CachedInts];
        for (int i = 0; i < made.Length; i++) made[i] = i.ToString(CultureInfo.InvariantCulture);
        return made;
    }

    /// <summary>Fixed-point with 0 to 3 decimals, in the language's marks (<see cref="Racer.Game.Frontend.Format"/>).</summary>
    public static void SetFixed(Text? text, float value, int decimals)
    {
        if (text is null) return;
        var marks = Racer.Game.Frontend.Format.Current;
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, fixedFormats[decimals], marks))
        {
            text.Value = value.ToString(fixedFormats[decimals], marks);
            return;
        }
        Replace(text, buffer[..written]);
    }

    public static void SetInt(Text? text, int value)
    {
        if (text is null) return;
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out int written, "N0", Racer.Game.Frontend.Format.Current);
        Replace(text, buffer[..written]);
    }

    /// <summary>Gives a text its character buffer up front, keeping what it shows.</summary>
    public static void Reserve(Text? text)
    {
        if (text is null) return;
        string shown = text.Value;
        text.SetValue("                                ");
        text.Value = shown;
    }

    public static void Set(Text? text, string value)
    {
        if (text is not null && !text.ValueSpan.SequenceEqual(value)) text.Value = value;
    }

    private static void Replace(Text text, ReadOnlySpan<char> shown)
    {
        if (text.ValueSpan.SequenceEqual(shown)) return;
        // A small number keeps one string for the run, so drawing it does not make a new one each time it comes back.
        if (shown.Length <= 3 && (shown.Length == 1 || shown[0] != '0') && int.TryParse(shown, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < CachedInts)
            text.Value = ints[n];
        else text.SetValue(shown);
    }
}
