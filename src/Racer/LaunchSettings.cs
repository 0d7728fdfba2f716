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

    public string? ControlsFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public int TargetFrameRate { get; init; } = 60;
    public bool Antialiasing { get; init; } = true;
    public bool Audio { get; init; } = true;
    public string? ScreenshotPath { get; init; }
    public int? ScreenshotFrame { get; init; }
    public int QuitAfterFrames { get; init; }

    /// <summary>A race to start straight away: the game mode and the car index (with a race scene).</summary>
    public int? Mode { get; init; }
    public int? Car { get; init; }

    public bool ShowHelp { get; init; }
}
