using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>The multiplayer service the race uses; none in a build or test without online play.</summary>
internal static class RaceNetwork
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IRaceNetwork? Current;
        public Action<int>? PlayerWon;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IRaceNetwork? Current => State.Current;

    /// <summary>A player has won the online race; the argument is the view id of the winning car.</summary>
    public static event Action<int>? PlayerWon { add => State.PlayerWon += value; remove => State.PlayerWon -= value; }

    /// <summary>Raised by whoever receives the win announcement (this client's own included).</summary>
    public static void RaisePlayerWon(int winnerViewId) => State.PlayerWon?.Invoke(winnerViewId);
}
