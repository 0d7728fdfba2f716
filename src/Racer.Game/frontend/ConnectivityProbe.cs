namespace Racer.Game.Frontend;

/// <summary>The probe the front end uses (tests put a scripted one here) and its fixed time-out.</summary>
public static class ConnectivityProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Seconds between two probes.</summary>
    public const float Pause = 1f;

    public static IConnectivityProbe Current { get; set; } = new HttpConnectivityProbe();

    /// <summary>One probe of the configured address.</summary>
    public static Task<bool> Check() => Current.CheckAsync(FrontendSettings.EffectiveProbeAddress, Timeout);

    public static void Reset() => Current = new HttpConnectivityProbe();
}
