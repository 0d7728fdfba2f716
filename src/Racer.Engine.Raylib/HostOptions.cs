namespace Racer.Engine.Raylib;

/// <summary>How the desktop window runs.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Racer";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the loop aims for; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// Four-sample anti-aliasing: on, off, or null to choose: off when <see cref="Quality"/> is Low, else on, except
    /// where the GL renderer rasterises on the processor (Mesa's llvmpipe, softpipe), where it costs about half the
    /// frame rate.
    /// </summary>
    public bool? Antialiasing { get; init; }

    /// <summary>What the renderer draws (see <see cref="QualityPreset"/>); null to choose: Low on a software rasteriser, else High.</summary>
    public GraphicsQuality? Quality { get; init; }

    /// <summary>The layer of scenery objects, which presets below High thin out at a distance (-1: none).</summary>
    public int SceneryLayer { get; init; } = -1;

    /// <summary>Shadows of the sun (off saves a depth pass each frame on slow machines).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>With <see cref="ScreenshotFrame"/>: the picture taken at that frame, after which the host quits.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>Quit after this many frames (0: run until the window closes or the game quits).</summary>
    public int QuitAfterFrames { get; init; }

    /// <summary>The controls file; the user's configuration folder when null.</summary>
    public string? ControlsPath { get; init; }

    /// <summary>Where F12 pictures go; the user's pictures folder when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The game's data folder (fonts in <c>fonts/</c>, sprites in <c>sprites/</c>).</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Time each frame's phases into <see cref="DesktopHost.Profile"/> (benchmarks; slows the frame a little).</summary>
    public bool Profile { get; init; }

    /// <summary>Play sound through the audio device (off: silent).</summary>
    public bool Audio { get; init; } = true;
}
