namespace Racer.Services.Reporting;

/// <summary>The kinds of event the game sends.</summary>
public static class EventKinds
{
    public const string RaceEnd = "race_end";
    public const string Purchase = "purchase";
    public const string VideoWatched = "video_watched";
    public const string Crash = "crash";
}
