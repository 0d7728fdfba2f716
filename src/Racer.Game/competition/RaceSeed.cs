using Racer.Game.Foundation;

namespace Racer.Game.Competition;

/// <summary>
/// The one seed a race's road comes from. It is chosen when the race scene is built (or asked for beforehand: the daily
/// challenge, a ghost race, a test) and recorded with the race's run, so the same seed gives the same traffic.
/// </summary>
internal static class RaceSeed
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public int? Requested;
        public int Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The seed every following race uses until cleared; null lets each race pick its own.</summary>
    public static int? Requested => State.Requested;

    /// <summary>The seed of the race built last.</summary>
    public static int Current => State.Current;

    /// <summary>Chooses the seed of a race being built and answers the random its road draws from.</summary>
    public static Random Begin()
    {
        State.Current = Requested ?? Random.Shared.Next(1, int.MaxValue);
        return new Random(Current);
    }
}
