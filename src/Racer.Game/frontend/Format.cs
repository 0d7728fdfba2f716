using System.Globalization;

namespace Racer.Game.Frontend;

/// <summary>How the front end writes numbers: whole numbers with thin grouping, the same in every language.</summary>
internal static class Format
{
    private static readonly NumberFormatInfo grouping = new() { NumberGroupSeparator = " ", NumberDecimalSeparator = "." };

    public static string Number(int value) => value.ToString("#,0", grouping);

    public static string Coins(int value) => Number(value);

    /// <summary>Seconds as "mm:ss" (minutes 0 to 59, no sign).</summary>
    public static string MinutesSeconds(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Abs((long)seconds));
        return span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }
}
