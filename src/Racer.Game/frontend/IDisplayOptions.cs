namespace Racer.Game.Frontend;

/// <summary>The window's display choices, applied by the host at once (headless runs have none).</summary>
public interface IDisplayOptions
{
    bool Fullscreen { get; set; }
    bool VSync { get; set; }

    /// <summary>The graphics quality: 0 Low, 1 Medium, 2 High (applied on the next frame).</summary>
    int Quality { get; set; }

    /// <summary>The windowed size in pixels; a size larger than the screen is cut down to it.</summary>
    (int Width, int Height) WindowSize { get; set; }

    /// <summary>The size of the screen (monitor) the window is on, when known.</summary>
    (int Width, int Height)? ScreenSize { get; }
}
