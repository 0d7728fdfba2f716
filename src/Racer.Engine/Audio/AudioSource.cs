using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Playback runs on real time (the game's time scale does not slow
/// it; <see cref="Pitch"/> does). The listener's pause holds it unless <see cref="IgnoreListenerPause"/>.
/// With <see cref="SpatialBlend"/> above 0 it fades with distance from the listener between
/// <see cref="MinDistance"/> and <see cref="MaxDistance"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private bool warnedNoClip;
    private bool playWhenEnabled;
    private bool warnedInactive;

    public AudioClip? Clip { get; set; }

    /// <summary>Music is left out of the listener's effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>0 to 1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed factor, 0 to 3 (clamped); 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IgnoreListenerPause { get; set; }

    /// <summary>0 for a flat sound, 1 for a sound placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Destroys the object once a non-looping sound has played to its end.</summary>
    public bool DestroyObjectWhenFinished { get; set; }

    /// <summary>True from Play until Stop, Pause or the end of a non-looping clip.</summary>
    public bool IsPlaying => Voice is not null && !PausedSelf;

    public bool PausedSelf { get; private set; }

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => Voice?.Time ?? 0f;
        set
        {
            if (Voice is null || Clip is null) return;
            Voice.Time = Math.Clamp(value, 0f, Clip.Length);
        }
    }

    internal AudioVoice? Voice { get; private set; }
    private AudioSystem System => AudioSystem.Of(World);

    /// <summary>Starts the clip from its beginning (restarts it if it plays).</summary>
    public void Play()
    {
        if (Voice is not null) StopVoice();
        if (Clip is null)
        {
            if (!warnedNoClip) Log.Warning($"Audio source on {Object.Name} has no clip to play.");
            warnedNoClip = true;
            return;
        }
        if (!IsActiveAndEnabled)
        {
            // Asked while its object is still being built: play once it is enabled.
            playWhenEnabled = !awoken;
            if (awoken && !warnedInactive) Log.Warning($"Audio source on {Object.Name} is disabled or inactive and cannot play.");
            warnedInactive |= awoken;
            return;
        }
        PausedSelf = false;
        // A voice of the same clip that has stopped is played again, so a sound played over and over makes no garbage.
        if (spare is not null && spare.Clip == Clip)
        {
            Voice = spare;
            Voice.Time = 0f;
            Voice.Paused = false;
            Voice.Loop = Loop;
            Voice.Pitch = pitch;
        }
        else Voice = new AudioVoice(Clip) { Loop = Loop, Pitch = pitch };
        spare = null;
        System.Start(this);
    }

    public void Stop()
    {
        PausedSelf = false;
        StopVoice();
    }

    public void Pause()
    {
        if (Voice is null || PausedSelf) return;
        PausedSelf = true;
        System.RefreshPause(this);
    }

    public void UnPause()
    {
        if (Voice is null || !PausedSelf) return;
        PausedSelf = false;
        System.RefreshPause(this);
    }

    protected internal override void OnEnable()
    {
        bool play = PlayOnEnable || playWhenEnabled;
        playWhenEnabled = false;
        if (play) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void StopVoice()
    {
        if (Voice is null) return;
        var v = Voice;
        Voice = null;
        System.Stop(v);
        spare = v;
    }

    private AudioVoice? spare;

    // Loudness and pan for a listener at a pose; flat sounds ignore it.
    internal (float Volume, float Pan) Mix(float listenerVolume, AudioListener? listener)
    {
        if (Mute) return (0f, 0f);
        float v = volume * listenerVolume * (IsMusic ? 1f : System.EffectsVolume);
        if (spatialBlend <= 0f || listener is null) return (v, 0f);
        var offset = Transform.Position - listener.Transform.Position;
        float d = offset.Length();
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min, MaxDistance);
        float fade = d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
        float pan = d < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(offset / d, listener.Transform.Right), -1f, 1f);
        return (v * (1f - spatialBlend + spatialBlend * fade), pan * spatialBlend);
    }
}
