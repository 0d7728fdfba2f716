using System.Globalization;
using Racer.Services.Competition;

namespace Racer.Server.Competition;

/// <summary>
/// A board's periods: all time, the week from Monday 00:00 UTC, the day from 00:00 UTC. Each period is a key of its own
/// ("all", "week:2026-12-28", "day:2027-01-02"), so a new day or week starts empty and the old ones stay readable.
/// </summary>
public static class BoardPeriods
{
    public static string Key(string period, DateTimeOffset at)
    {
        var day = DateOnly.FromDateTime(at.UtcDateTime);
        return period switch
        {
            CompetitionRoutes.Daily => "day:" + Text(day),
            CompetitionRoutes.Weekly => "week:" + Text(day.AddDays(-(((int)day.DayOfWeek + 6) % 7))),
            _ => "all",
        };
    }

    public static IReadOnlyList<string> Names { get; } = [CompetitionRoutes.Daily, CompetitionRoutes.Weekly, CompetitionRoutes.All];

    public static bool IsName(string? period) => period is CompetitionRoutes.Daily or CompetitionRoutes.Weekly or CompetitionRoutes.All;

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
