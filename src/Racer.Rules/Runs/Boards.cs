namespace Racer.Rules.Runs;

/// <summary>The single-player modes and maps a run can be ranked in, and the names of their boards.</summary>
public static class Boards
{
    /// <summary>Mode names by mode number: 0 one-way, 1 two-way, 2 time attack, 3 speed bomb.</summary>
    public static IReadOnlyList<string> Modes { get; } = ["oneway", "twoway", "timeattack", "bomb"];

    /// <summary>The race maps with traffic, by scene name (scenes 3 to 6).</summary>
    public static IReadOnlyList<string> Maps { get; } = ["HighwayDay", "HighwayNight", "HighwayRainy", "HighwaySunset"];

    public const int TwoWayMode = 1;

    /// <summary>The board of a mode on a map: "oneway-HighwayDay".</summary>
    public static string Of(int mode, string map) => $"{Modes[mode]}-{map}";

    /// <summary>The board of the daily challenge of a UTC day: "daily-2027-01-02".</summary>
    public static string Challenge(DateOnly day) => "daily-" + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public static IEnumerable<string> All() => from mode in Modes.Select((_, i) => i) from map in Maps select Of(mode, map);

    public static bool IsModeBoard(string board) => All().Contains(board, StringComparer.Ordinal);
}
