using Racer.Game.Foundation;
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Localisation;

namespace Racer.Game.Frontend;

/// <summary>
/// How the game writes numbers for the player: the grouping and decimal marks of the selected language (its
/// "number.group" and "number.decimal" entries; English marks without a language), one way on every screen.
/// </summary>
internal static class Format
{
    public const string GroupEntry = "number.group", DecimalEntry = "number.decimal";

    private static readonly NumberFormatInfo english = Marks(",", ".");
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public string? cachedCode;
        public NumberFormatInfo cached = english;
    }

    /// <summary>The marks of the selected language.</summary>
    public static NumberFormatInfo Current
    {
        get
        {
            if (World.CurrentOrNull is not { } world || LocalisationService.Of(world) is not { SelectedLocale: { } locale } service) return english;
            // The world found above, not the current one asked again: another world may have ended in between.
            var state = GameState.Of(world).Get<PerWorld>();
            if (locale.Code == state.cachedCode) return state.cached;
            state.cachedCode = locale.Code;
            state.cached = service.Has(GroupEntry) && service.Has(DecimalEntry) ? Marks(service.Get(GroupEntry), service.Get(DecimalEntry)) : english;
            return state.cached;
        }
    }

    private static NumberFormatInfo Marks(string group, string point) =>
        NumberFormatInfo.ReadOnly(new NumberFormatInfo { NumberGroupSeparator = group, NumberDecimalSeparator = point, NegativeSign = "-" });

    /// <summary>A whole number with the language's grouping: 10,558 in English, 10.558 in German.</summary>
    public static string Number(int value) => value.ToString("N0", Current);

    public static string Coins(int value) => Number(value);

    /// <summary>A number with this many decimals (rounded), grouped, with the language's decimal mark.</summary>
    public static string Fixed(double value, int decimals)
    {
        // A small negative that rounds to zero shows as zero, not "-0".
        if (Math.Round(value, decimals, MidpointRounding.AwayFromZero) == 0) value = 0;
        return value.ToString("N" + decimals, Current);
    }

    /// <summary>Seconds as "mm:ss" (minutes 0 to 59, no sign).</summary>
    public static string MinutesSeconds(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Abs((long)seconds));
        return span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }
}
