using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Video;

/// <summary>
/// Plays a video clip on real time. <see cref="Prepare"/> readies the clip on the next frame and
/// raises <see cref="Prepared"/>; <see cref="Play"/> prepares first if needed. The picture is
/// <see cref="Texture"/>. At the end a non-looping video stops on its last frame and raises
/// <see cref="LoopPointReached"/>; a looping one raises it and starts over.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? clip;
    private bool preparing;
    private bool playWhenPrepared;

    public VideoPlayer() => Texture = new VideoTexture(this);

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            Stop();
            clip = value;
        }
    }

    public bool IsLooping { get; set; }
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length => clip?.Length ?? 0f;

    public int Frame => clip is null ? 0 : Math.Min(clip.FrameCount - 1, (int)(Time * clip.FrameRate));

    public VideoTexture Texture { get; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? LoopPointReached;

    public void Prepare()
    {
        if (clip is null) { Log.Warning($"Video player on {Object.Name} has no clip to prepare."); return; }
        if (!IsPrepared) preparing = true;
    }

    public void Play()
    {
        if (clip is null) { Log.Warning($"Video player on {Object.Name} has no clip to play."); return; }
        if (IsPrepared) { IsPlaying = true; return; }
        playWhenPrepared = true;
        Prepare();
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and rewinds; the clip must be prepared again.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
        preparing = false;
        playWhenPrepared = false;
        Time = 0f;
    }

    protected internal override void Update()
    {
        if (preparing)
        {
            preparing = false;
            IsPrepared = true;
            if (playWhenPrepared) { playWhenPrepared = false; IsPlaying = true; }
            Raise(Prepared, "prepared");
            return;
        }
        if (!IsPlaying || clip is null) return;
        Time += World.Clock.UnscaledDeltaTime;
        if (Time < clip.Length) return;
        if (IsLooping) Time %= clip.Length;
        else
        {
            Time = clip.Length;
            IsPlaying = false;
        }
        Raise(LoopPointReached, "loop point");
    }

    protected internal override void OnDisable() => IsPlaying = false;

    private void Raise(Action<VideoPlayer>? handler, string what)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"A video {what} listener failed"); }
    }
}
