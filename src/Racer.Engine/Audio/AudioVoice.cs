namespace Racer.Engine.Audio;

/// <summary>One playing sound as the audio device sees it. The engine keeps the position; the device mirrors it.</summary>
public sealed class AudioVoice
{
    private static int nextId;

    internal AudioVoice(AudioClip clip) => Clip = clip;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public AudioClip Clip { get; }
    public bool Loop { get; internal set; }

    /// <summary>Loudness after the listener's volume and distance, 0 to 1.</summary>
    public float Volume { get; internal set; }

    /// <summary>Playback speed (and pitch) factor.</summary>
    public float Pitch { get; internal set; } = 1f;

    /// <summary>Left -1 to right 1, from the source's position relative to the listener.</summary>
    public float Pan { get; internal set; }

    /// <summary>Position in the clip, in seconds.</summary>
    public float Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Free for the device's own bookkeeping (its sound handle).</summary>
    public object? DeviceData { get; set; }
}
