using System.Globalization;

namespace Racer.Engine.Numbers;

/// <summary>Number helpers whose results the game relies on exactly, independent of culture.</summary>
public static class GameMath
{
    /// <summary>Product in single precision.</summary>
    public static float MulF(float a, float b) => a * b;

    /// <summary>Nearest integer; exact halves go to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest integer of a double; exact halves go to the even neighbour.</summary>
    public static int RoundToInt(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Drops the fraction, toward zero.</summary>
    public static int Truncate(float value) => (int)value;

    /// <summary>Fixed-point text with the given decimals (0 to 3) and a point separator; never "-0".</summary>
    public static string Fixed(float value, int decimals) => Unsigned(decimals switch
    {
        0 => value.ToString("F0", CultureInfo.InvariantCulture),
        1 => value.ToString("F1", CultureInfo.InvariantCulture),
        2 => value.ToString("F2", CultureInfo.InvariantCulture),
        3 => value.ToString("F3", CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(decimals), decimals, "0 to 3 decimals"),
    });

    /// <summary>Fixed-point text of a double with the given decimals (0 to 15) and a point separator; never "-0".</summary>
    public static string Fixed(double value, int decimals)
    {
        if (decimals is < 0 or > 15) throw new ArgumentOutOfRangeException(nameof(decimals), decimals, "0 to 15 decimals");
        return Unsigned(value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    // A negative value that rounds to zero prints as zero, without a sign.
    private static string Unsigned(string text)
    {
        if (text.Length < 2 || text[0] != '-') return text;
        for (int i = 1; i < text.Length; i++)
            if (text[i] != '0' && text[i] != '.') return text;
        return text[1..];
    }

    /// <summary>Invariant decimal text of an integer.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
