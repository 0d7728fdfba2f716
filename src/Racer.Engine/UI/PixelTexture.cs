namespace Racer.Engine.UI;

/// <summary>A picture made in code: <see cref="Width"/> × <see cref="Height"/> pixels of red, green, blue and alpha bytes, rows from the top.</summary>
public sealed class PixelTexture : UiTexture
{
    public PixelTexture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"needs {width * height * 4} bytes for {width}×{height}, got {rgba.Length}", nameof(rgba));
        (Width, Height, Pixels) = (width, height, rgba);
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The pixels; the host uploads them once, so they are not to change after the picture is first drawn.</summary>
    public byte[] Pixels { get; }
}
