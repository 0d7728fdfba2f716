namespace Racer.Engine.Video;

/// <summary>A video made of drawn frames: a render function of the time, a length and a frame size.</summary>
public sealed class VideoClip
{
    private readonly Func<float, VideoFrame> render;

    public VideoClip(string name, float length, int width, int height, float frameRate, Func<float, VideoFrame> render)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts longer than zero seconds.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A clip has a positive size.");
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate));
        Name = name;
        Length = length;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        this.render = render ?? throw new ArgumentNullException(nameof(render));
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    public int FrameCount => (int)MathF.Ceiling(Length * FrameRate);

    /// <summary>The frame shown at a time (clamped to the clip), snapped to the frame rate.</summary>
    public VideoFrame FrameAt(float time)
    {
        float t = Math.Clamp(float.IsNaN(time) ? 0f : time, 0f, Length);
        int index = Math.Min(FrameCount - 1, (int)(t * FrameRate));
        return render(index / FrameRate);
    }
}
