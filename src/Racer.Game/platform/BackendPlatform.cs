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

    private static IBackendClientFactory? factory { get => State.factory; set => State.factory = value; }

    public static IBackendClientFactory Factory { get => factory ??= new BackendHttpFactory(); set => factory = value; }
}
