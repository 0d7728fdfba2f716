using Racer.Game.Foundation;

namespace Racer.Game.Online;

/// <summary>Where the realtime relay listens; the host sets it next to the backend's address.</summary>
public sealed record RelayEndpoint(string Host, int Port)
{
    /// <summary>The standalone server's default relay port on the backend's host.</summary>
    public const int DefaultPort = 7351;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public RelayEndpoint? Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static RelayEndpoint? Current => State.Current;

    /// <summary>Points this world's online races at a relay.</summary>
    public static void Use(RelayEndpoint endpoint) => State.Current = endpoint;
}
