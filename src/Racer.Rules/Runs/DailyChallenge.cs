using System.Globalization;

namespace Racer.Rules.Runs;

/// <summary>
/// The challenge of one UTC day, the same for every player and worked out from the day alone: a seed, a map, a mode and
/// a car, raced stock (every upgrade at level 0), with nitro fitted unless the day's rule is "no-nitro".
/// </summary>
public sealed record DailyChallenge(DateOnly Day, int Seed, string Map, int Mode, int Car, string Rule)
{
    public const string NoNitro = "no-nitro";

    public string Board => Boards.Challenge(Day);

    public string DayText => Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The levels every player races the challenge with.</summary>
    public RunLevels Levels => new(0, 0, 0, 0, Rule == NoNitro ? 0 : 1);

    /// <summary>When the challenge ends: the next midnight UTC.</summary>
    public DateTimeOffset EndsAt => new(Day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    public static DailyChallenge For(DateOnly day, int cars)
    {
        // FNV-1a over the day's text: stable across runs and machines, unlike string hashing.
        uint h = 2166136261;
        foreach (char c in "racer-daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)) h = (h ^ c) * 16777619;
        int seed = (int)(h & 0x7FFFFFFF) | 1;
        var map = Boards.Maps[(int)(h % (uint)Boards.Maps.Count)];
        int mode = (int)(h / 7 % (uint)Boards.Modes.Count);
        int car = (int)(h / 131 % (uint)Math.Max(1, cars));
        string rule = h / 1009 % 3 == 0 ? NoNitro : "";
        return new DailyChallenge(day, seed, map, mode, car, rule);
    }

    /// <summary>Why a run does not race this challenge, or null when it does.</summary>
    public string? Mismatch(RunTrace trace) =>
        trace.Seed != Seed || trace.Map != Map || trace.Mode != Mode || trace.Car != Car ? "it is not the challenge's seed, map, mode and car"
        : trace.Levels != Levels ? "the challenge is raced in the stock car"
        : Rule == NoNitro && trace.Events.Any(e => e.Kind == RunEventKind.NitroOn) ? "nitro burned in a no-nitro challenge"
        : null;
}
