using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>What the window host offers the settings screen; null when running without a window.</summary>
public static class HostSettings
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public IDisplayOptions? Display;
        public IControlsEditor? Controls;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static IDisplayOptions? Display => State.Display;
    public static IControlsEditor? Controls => State.Controls;

    /// <summary>Gives this world's settings screen the host's display options and controls editor.</summary>
    public static void Install(IDisplayOptions? display, IControlsEditor? controls)
    {
        State.Display = display;
        State.Controls = controls;
    }

    // Stored choices the host applies at the next start.
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string QualityKey = "GraphicsQuality";

    /// <summary>The graphics qualities offered, lowest first (the host's order).</summary>
    public const int QualityCount = 3;
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const float EffectsVolumeDefault = 1f;

    /// <summary>The window sizes the game knows; the settings offer those that fit the screen.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        new[] { (1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };

    /// <summary>The window sizes that fit the screen the window is on (all of them when it is not known).</summary>
    public static IReadOnlyList<(int Width, int Height)> OfferedWindowSizes =>
        Racer.Engine.Platform.WindowFit.Offered(WindowSizes, Display?.ScreenSize);
}
