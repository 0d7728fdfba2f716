namespace Racer.Engine.UI;

/// <summary>An element that shows a run-time texture (the video player's, for one).</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? Texture { get; set; }
}
