using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>The daily challenge the player chose to race next, if any; its seed, map, mode and car are the race's.</summary>
public static class ChallengeRace
{
    /// <summary>The day's challenge as the server handed it out; null once the player races anything else.</summary>
    public static DailyChallengeWire? Current { get; set; }

    /// <summary>The challenge's day when this trace races it, or null.</summary>
    public static string? DayOf(RunTrace trace) =>
        Current is { } c && trace.Seed == c.Seed && trace.Map == c.Map && trace.Mode == c.Mode && trace.Car == c.Car ? c.Day : null;

    /// <summary>The levels every player races the current challenge with (stock, nitro unless ruled out).</summary>
    public static RunLevels? Levels => Current is { } c ? new RunLevels(0, 0, 0, 0, c.Rule == DailyChallenge.NoNitro ? 0 : 1) : null;

    public static void Reset() => Current = null;
}
