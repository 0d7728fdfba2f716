namespace Racer.Game.Frontend;

/// <summary>The window's display choices, applied by the host at once (headless runs have none).</summary>
public interface IDisplayOptions
{
    bool Fullscreen { get; set; }
    bool VSync { get; set; }

    /// <summary>The windowed size in pixels.</summary>
    (int Width, int Height) WindowSize { get; set; }
}
