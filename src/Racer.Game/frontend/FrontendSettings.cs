using Racer.Game.Foundation;
using Racer.Game.Backend;

namespace Racer.Game.Frontend;

/// <summary>Front-end settings the host fills from its launch settings; unset ones fall back to safe defaults.</summary>
public static class FrontendSettings
{
    /// <summary>The path of the backend's health check, the default connectivity probe.</summary>
    public const string HealthPath = "/healthcheck";

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public string? ProbeAddress;
        public string? StoreLink;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The address the connectivity probe asks; null asks the configured backend's health check.</summary>
    public static string? ProbeAddress { get => State.ProbeAddress; set => State.ProbeAddress = value; }

    /// <summary>The store page the update panel opens when the app settings carry none.</summary>
    public static string? StoreLink { get => State.StoreLink; set => State.StoreLink = value; }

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
