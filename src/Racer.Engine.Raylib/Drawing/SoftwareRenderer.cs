namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// Recognises OpenGL renderers that rasterise on the CPU (Mesa's llvmpipe, softpipe, swrast), where four-sample
/// anti-aliasing costs about half the frame rate.
/// </summary>
public static class SoftwareRenderer
{
    private static readonly string[] Names = { "llvmpipe", "softpipe", "swrast" };

    /// <summary>Whether the GL renderer string names a software rasteriser.</summary>
    public static bool Matches(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in Names)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
