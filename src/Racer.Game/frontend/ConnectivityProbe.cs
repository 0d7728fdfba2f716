using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>The probe the front end uses (tests put a scripted one here) and its fixed time-out.</summary>
internal static class ConnectivityProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Seconds between two probes.</summary>
    public const float Pause = 1f;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public IConnectivityProbe Current = new HttpConnectivityProbe();
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    public static IConnectivityProbe Current { get => State.Current; set => State.Current = value; }

    /// <summary>One probe of the configured address.</summary>
    public static Task<bool> Check() => Current.CheckAsync(FrontendSettings.EffectiveProbeAddress, Timeout);
}
