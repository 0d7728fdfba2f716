namespace Racer.Engine.Platform;

/// <summary>Which window sizes fit a screen, and a wanted size made to fit one.</summary>
public static class WindowFit
{
    /// <summary>The sizes no wider and no taller than the screen; with an unknown screen, all of them.</summary>
    public static IReadOnlyList<(int Width, int Height)> Offered(IReadOnlyList<(int Width, int Height)> sizes, (int Width, int Height)? screen)
    {
        if (screen is not { } s || s.Width <= 0 || s.Height <= 0) return sizes;
        var fitting = sizes.Where(z => Fits(z, s)).ToArray();
        // A screen smaller than every size still gets one choice: itself.
        return fitting.Length > 0 ? fitting : [s];
    }

    /// <summary>The wanted size, cut down to the screen on each axis (an unknown screen keeps it).</summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, (int Width, int Height)? screen) =>
        screen is { Width: > 0, Height: > 0 } s ? (Math.Min(wanted.Width, s.Width), Math.Min(wanted.Height, s.Height)) : wanted;

    public static bool Fits((int Width, int Height) size, (int Width, int Height) screen) =>
        size.Width <= screen.Width && size.Height <= screen.Height;
}
