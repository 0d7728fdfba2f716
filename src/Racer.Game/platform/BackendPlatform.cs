using Racer.Game.Foundation;

namespace Racer.Game.Platform;

/// <summary>Where the game gets its backend clients: the HTTP client unless the host or a test installs another.</summary>
internal static class BackendPlatform
{
    // This world's part of the game state.
    private sealed class PerWorld
    {
        public IBackendClientFactory? factory;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>How this world's game reaches its backend: over HTTP unless <see cref="Use"/> gave another way.</summary>
    public static IBackendClientFactory Factory => State.factory ??= new BackendHttpFactory();

    /// <summary>Makes this world's game reach its backend through <paramref name="factory"/> (a test's server in memory).</summary>
    public static void Use(IBackendClientFactory factory) => State.factory = factory;
}
