namespace Racer.Engine.UI;

/// <summary>A picture made at run time (a video frame, a render target) that a raw image shows; the host decides how to draw it.</summary>
public abstract class UiTexture
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}
