using Racer.Engine.Numbers;

namespace Racer.Game.Career;

/// <summary>How the race-end panel writes what a failed mission still lacked.</summary>
internal static class RemainingFormat
{
    /// <summary>Metres as kilometres with three decimals and a point: 350 is "0.350", 1200 is "1.200".</summary>
    public static string Kilometres(int metres) => Racer.Game.Frontend.Format.Fixed(metres / 1000.0, 3);

    /// <summary>A count or a number of seconds as a plain decimal.</summary>
    /// <summary>Metres as miles with three decimals, in the language's marks.</summary>
    public static string Miles(int metres) => Racer.Game.Frontend.Format.Fixed(metres / 1000.0 * Racer.Game.Profile.ProfileText.MilesPerKilometre, 3);

    public static string Plain(int value) => Racer.Game.Frontend.Format.Number(value);
}
