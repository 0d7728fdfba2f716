using Racer.Engine.UI;

namespace Racer.Engine.Video;

/// <summary>The picture of a video player, for a raw image: the host draws <see cref="CurrentFrame"/> into the image's rect.</summary>
public sealed class VideoTexture : UiTexture
{
    internal VideoTexture(VideoPlayer player) => Player = player;

    public VideoPlayer Player { get; }
    public override int Width => Player.Clip?.Width ?? 0;
    public override int Height => Player.Clip?.Height ?? 0;

    /// <summary>The frame at the player's time, or null before it is prepared.</summary>
    public VideoFrame? CurrentFrame => Player.IsPrepared && Player.Clip is { } clip ? clip.FrameAt(Player.Time) : null;
}
