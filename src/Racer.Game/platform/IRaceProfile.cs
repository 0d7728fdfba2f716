namespace Racer.Game.Platform;

/// <summary>
/// The profile counters a race adds to: kilometres driven, online wins and losses. The backend profile
/// implements it; <see cref="RaceProfile.Current"/> holds the one in use (none: the race adds nothing).
/// </summary>
public interface IRaceProfile
{
    void UpdateDistance(float km);
    void Won();
    void Lost();
}

/// <summary>The profile the race reports to.</summary>
public static class RaceProfile
{
    public static IRaceProfile? Current { get; set; }
}
