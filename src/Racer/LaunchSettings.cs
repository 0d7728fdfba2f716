using Racer.Engine.Raylib;
using Racer.Game.Rewards;

namespace Racer;

/// <summary>How this run of the game starts: from the settings file, then the environment, then the command line.</summary>
public sealed record LaunchSettings
{
    /// <summary>The scene to open by name or build index; null opens scene 0 (or the first registered one).</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? PrefsFile { get; init; }
    public string? DataFolder { get; init; }

    /// <summary>The game backend's address; null runs the embedded server on loopback.</summary>
    public Uri? Server { get; init; }

    /// <summary>The key of the configured backend; the backend's default key when not set.</summary>
    public string? ServerKey { get; init; }

    /// <summary>The address the connectivity check asks; null asks the backend's health check.</summary>
    public Uri? ProbeUrl { get; init; }

    /// <summary>The store page the update panel opens when the server's settings name none.</summary>
    public Uri? StoreLink { get; init; }

    /// <summary>The window, its frame rate, sound, controls file and the automated-check flags.</summary>
    public HostOptions Window { get; init; } = new();

    /// <summary>Whether --frames was given (it needs --screenshot).</summary>
    public bool ScreenshotFrameGiven { get; init; }

    /// <summary>A race to start straight away: the game mode and the car index (with a race scene).</summary>
    public int? Mode { get; init; }
    public int? Car { get; init; }

    /// <summary>The rewarded-video service: fill rate, ready delay, clip length, consent, deterministic mode.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>Moves the embedded backend's folder aside before it starts, so a damaged one is kept and a new one begins.</summary>
    public bool ResetBackend { get; init; }

    /// <summary>False sends no crash report and no game event this run.</summary>
    public bool Reporting { get; init; } = true;

    /// <summary>The lowest level of log entries printed; debug adds stack traces of expected failures.</summary>
    public Racer.Engine.Diagnostics.LogLevel LogLevel { get; init; } = Racer.Engine.Diagnostics.LogLevel.Info;

    /// <summary>UDP port of the configured server's relay; the standalone server's default when not set.</summary>
    public int? RelayPort { get; init; }

    /// <summary>Plays the online flow by itself (quick match, ready, start, autopilot) at this speed in km/h.</summary>
    public int? OnlineAutoplay { get; init; }

    /// <summary>With <see cref="OnlineAutoplay"/>: seconds of racing before leaving through the pause menu.</summary>
    public int? OnlineLeaveAfter { get; init; }

    /// <summary>With <see cref="OnlineAutoplay"/>: how many times to press REMATCH after a result.</summary>
    public int OnlineRematches { get; init; }

    /// <summary>Races the daily challenge by itself on the autopilot at this speed in km/h.</summary>
    public int? ChallengeAutoplay { get; init; }

    /// <summary>With <see cref="ChallengeAutoplay"/>: against the ghost of the best other run on the challenge's board.</summary>
    public bool ChallengeGhost { get; init; }

    /// <summary>Walks every screen, writes each one's button layout to this JSON file (pictures beside it), then quits.</summary>
    public string? LayoutReport { get; init; }

    /// <summary>Records the game's mixed sound to this WAV file, whatever plays it (no sound device, headless).</summary>
    public string? AudioFile { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>--version: print the game's version and quit.</summary>
    public bool ShowVersion { get; init; }
}
