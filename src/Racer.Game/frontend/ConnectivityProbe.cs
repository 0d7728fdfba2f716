using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>The probe the front end uses (tests put a scripted one here) and its fixed time-out.</summary>
internal static class ConnectivityProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Seconds between two probes.</summary>
    public const float Pause = 1f;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IConnectivityProbe Current = new HttpConnectivityProbe();
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IConnectivityProbe Current => State.Current;

    /// <summary>One probe of the configured address.</summary>
    public static Task<bool> Check() => Current.CheckAsync(FrontendSettings.EffectiveProbeAddress, Timeout);
}
