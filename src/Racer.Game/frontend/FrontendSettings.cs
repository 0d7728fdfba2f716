using Racer.Game.Foundation;
using Racer.Game.Backend;

namespace Racer.Game.Frontend;

/// <summary>Front-end settings the host fills from its launch settings; unset ones fall back to safe defaults.</summary>
public static class FrontendSettings
{
    /// <summary>The path of the backend's health check, the default connectivity probe.</summary>
    public const string HealthPath = "/healthcheck";

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public string? ProbeAddress;
        public string? StoreLink;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The address the connectivity probe asks; null asks the configured backend's health check.</summary>
    public static string? ProbeAddress => State.ProbeAddress;

    /// <summary>The store page the update panel opens when the app settings carry none.</summary>
    public static string? StoreLink => State.StoreLink;

    /// <summary>Takes this world's connectivity check address and store page from the launch settings.</summary>
    public static void Configure(string? probeAddress, string? storeLink)
    {
        State.ProbeAddress = probeAddress;
        State.StoreLink = storeLink;
    }

    /// <summary>The probe address in force: the configured one, else the backend's health check.</summary>
    public static string EffectiveProbeAddress
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(ProbeAddress)) return ProbeAddress;
            var c = ConnectionCredentials.Current;
            return new UriBuilder(c.Scheme, c.ChosenHost, c.Port, HealthPath).Uri.ToString();
        }
    }
}
