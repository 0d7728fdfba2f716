namespace Racer.Game.Platform;

/// <summary>Where the game gets its backend clients: the HTTP client unless the host or a test installs another.</summary>
public static class BackendPlatform
{
    private static IBackendClientFactory? factory;

    public static IBackendClientFactory Factory
    {
        get => factory ??= new BackendHttpFactory();
        set => factory = value;
    }

    /// <summary>Back to the HTTP client (a new game run, a test).</summary>
    public static void Reset() => factory = null;
}
