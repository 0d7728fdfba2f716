using Racer.Engine.Core;

namespace Racer.Engine.Audio;

/// <summary>
/// Mixes a world's audio sources: keeps each one's position in its clip on real time, ends and
/// cleans up finished sounds, and tells the audio device what to play. Added to a world on first use.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> playing = new();
    private IAudioDevice device = SilentAudioDevice.Instance;
    private float volume = 1f;
    private bool paused;

    public static AudioSystem Of(World world)
    {
        var existing = world.GetSystem<AudioSystem>();
        if (existing is not null) return existing;
        var created = new AudioSystem();
        world.AddSystem(created);
        return created;
    }

    public int Order => 200;

    /// <summary>The output; silent until the host sets its own. Voices already playing move to the new device.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            var next = value ?? SilentAudioDevice.Instance;
            if (next == device) return;
            foreach (var s in playing) if (s.Voice is { } v) device.Stop(v);
            device = next;
            foreach (var s in playing)
            {
                if (s.Voice is not { } v) continue;
                device.Start(v);
                if (v.Paused) device.SetPaused(v, true);
            }
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of every sound that is not music, 0 to 1, on top of <see cref="Volume"/>.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float effectsVolume = 1f;

    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var s in playing.ToArray()) RefreshPause(s);
        }
    }

    public AudioListener? Listener { get; internal set; }

    /// <summary>
    /// A recording of the mix beside the device (null for none): every voice is mixed into it too, and each step
    /// writes as much sound as the step's real time. The owner disposes it.
    /// </summary>
    public AudioCapture? Capture
    {
        get => capture;
        set
        {
            if (value == capture) return;
            foreach (var s in playing) if (s.Voice is { } v) capture?.Mixer.Stop(v);
            capture = value;
            foreach (var s in playing) if (s.Voice is { } v) capture?.Mixer.Start(v);
        }
    }

    private AudioCapture? capture;

    /// <summary>The sources with a sound under way (playing or paused), in the order they started.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => playing;

    internal void Start(AudioSource s)
    {
        var v = s.Voice!;
        (v.Volume, v.Pan) = s.Mix(volume, Listener);
        v.Paused = s.PausedSelf || (paused && !s.IgnoreListenerPause);
        playing.Add(s);
        device.Start(v);
        capture?.Mixer.Start(v);
        if (v.Paused) device.SetPaused(v, true);
    }

    internal void Stop(AudioVoice v)
    {
        // A plain loop: a lambda here would make garbage on every stop.
        for (int i = playing.Count - 1; i >= 0; i--)
            if (playing[i].Voice is null || playing[i].Voice == v) playing.RemoveAt(i);
        device.Stop(v);
        capture?.Mixer.Stop(v);
    }

    internal void RefreshPause(AudioSource s)
    {
        if (s.Voice is not { } v) return;
        bool now = s.PausedSelf || (paused && !s.IgnoreListenerPause);
        if (now == v.Paused) return;
        v.Paused = now;
        device.SetPaused(v, now);
    }

    // A copy to walk, reused so a frame allocates nothing (a voice may stop and leave the list mid-walk).
    private readonly List<AudioSource> walk = new();

    void IEngineSystem.Update(float dt, float unscaledDt)
    {
        walk.Clear();
        walk.AddRange(playing);
        foreach (var s in walk)
        {
            if (s.Voice is not { } v) continue;
            if (!s.Exists()) { s.StopVoice(); continue; }
            RefreshPause(s);
            v.Loop = s.Loop;
            v.Pitch = s.Pitch;
            (v.Volume, v.Pan) = s.Mix(volume, Listener);
            if (!v.Paused) v.Time += unscaledDt * v.Pitch;
            float length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (v.Loop && length > 0f) v.Time %= length;
                else
                {
                    v.Time = length;
                    s.StopVoice();
                    if (s.DestroyObjectWhenFinished) SceneObject.Destroy(s.Object);
                    continue;
                }
            }
            device.Update(v);
            capture?.Mixer.Update(v);
        }
        capture?.Advance(unscaledDt);
    }

    void IEngineSystem.OnSceneUnloading()
    {
        foreach (var s in playing.ToArray())
            if (!s.Exists()) s.StopVoice();
    }
}
