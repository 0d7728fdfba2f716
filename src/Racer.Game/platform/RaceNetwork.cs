namespace Racer.Game.Platform;

/// <summary>The multiplayer service the race uses; none in a build or test without online play.</summary>
public static class RaceNetwork
{
    public static IRaceNetwork? Current { get; set; }

    /// <summary>A player has won the online race; the argument is the view id of the winning car.</summary>
    public static event Action<int>? PlayerWon;

    /// <summary>Raised by whoever receives the win announcement (this client's own included).</summary>
    public static void RaisePlayerWon(int winnerViewId) => PlayerWon?.Invoke(winnerViewId);

    /// <summary>Forgets the service and every listener (a new run, a test).</summary>
    public static void Reset()
    {
        Current = null;
        PlayerWon = null;
    }
}
