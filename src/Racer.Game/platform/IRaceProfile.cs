using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>
/// The profile counters a race adds to: kilometres driven, online wins and losses. The backend profile
/// implements it; <see cref="RaceProfile.Current"/> holds the one in use (none: the race adds nothing).
/// </summary>
internal interface IRaceProfile
{
    void UpdateDistance(float km);
    void Won();
    void Lost();
}

/// <summary>The profile the race reports to.</summary>
internal static class RaceProfile
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IRaceProfile? Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IRaceProfile? Current => State.Current;
}
