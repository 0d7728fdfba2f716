using System.Globalization;
using System.Text.RegularExpressions;

namespace Racer.Game.Profile;

/// <summary>
/// Texts that name speeds and distances in kilometres ("above 100 km/h", "1.5 km"), rewritten in miles when the
/// player chose miles: the figures are converted and rounded, in the language's decimal mark.
/// </summary>
internal static partial class UnitText
{
    [GeneratedRegex(@"(?<n>\d+(?:[.,]\d+)?)\s?(?<u>km/h|km/s|km)\b")]
    private static partial Regex Figures();

    /// <summary>The text in the player's units: as it is in kilometres, converted in miles.</summary>
    public static string InPlayersUnits(string text) => ProfileText.InMiles ? InMiles(text) : text;

    public static string InMiles(string text) => Figures().Replace(text, m =>
    {
        string figure = m.Groups["n"].Value;
        if (!double.TryParse(figure.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return m.Value;
        double miles = value * ProfileText.MilesPerKilometre;
        bool speed = m.Groups["u"].Value != "km";
        // Speeds to whole mph; distances to two decimals, without trailing zeros.
        string shown = speed ? Math.Round(miles).ToString("0", CultureInfo.InvariantCulture) : Math.Round(miles, 2).ToString("0.##", CultureInfo.InvariantCulture);
        return shown.Replace(".", Racer.Game.Frontend.Format.Current.NumberDecimalSeparator) + (speed ? " mph" : " mi");
    });
}
