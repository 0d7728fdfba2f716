namespace Racer.Game.Career;

/// <summary>
/// What each of the career's phases is: the rule it is judged by, the race mode it is played in, and which
/// in-race mission texts the race controller switches at its start.
/// </summary>
internal static class CareerPhaseTable
{
    /// <summary>The number of career phases.</summary>
    public const int Count = 21;

    private static readonly MissionCategory[] Categories =
    {
        MissionCategory.First, MissionCategory.Second, MissionCategory.Third, MissionCategory.Second,
        MissionCategory.First, MissionCategory.Fourth, MissionCategory.Second, MissionCategory.Third,
        MissionCategory.Second, MissionCategory.Third, MissionCategory.First, MissionCategory.Fourth,
        MissionCategory.Fifteenth, MissionCategory.Sixth, MissionCategory.Seventh, MissionCategory.First,
        MissionCategory.Sixth, MissionCategory.Seventh, MissionCategory.Sixth, MissionCategory.Eighth,
        MissionCategory.Ninth,
    };

    /// <summary>The rule of a phase, or null for a phase outside the career.</summary>
    public static MissionCategory? CategoryOf(int phase) =>
        (uint)phase < (uint)Categories.Length ? Categories[phase] : null;

    /// <summary>The race mode a phase is played in: 1 two-way, 3 speed bomb, 0 one-way for all others.</summary>
    public static int ModeIndexOf(int phase) => phase switch
    {
        5 or 11 or 19 => 1,
        14 or 17 => 3,
        _ => 0,
    };

    /// <summary>Phases whose race switches the second mission text on.</summary>
    public static bool ShowsSecondText(int phase) => phase is 1 or 3 or 6 or 8 or 12 or 17 or 19;

    /// <summary>Phases whose race switches the first mission text off.</summary>
    public static bool HidesFirstText(int phase) => phase is 14 or 17 or 19 or 20;
}
