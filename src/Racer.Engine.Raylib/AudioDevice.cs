using Racer.Engine.Audio;
using Racer.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib's audio device: each clip is loaded once as a sound, each voice plays
/// an alias of it so one clip can sound several times at once. Where no device can be opened the game runs silent,
/// and says so once.
/// </summary>
internal sealed unsafe class AudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, Sound> voices = new();

    public AudioDevice(bool wanted)
    {
        if (!wanted) return;
        AlsaErrors.Silence();
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        if (!Ready) Log.Info("No audio device could be opened: the game runs silent.");
    }

    public bool Ready { get; }

    /// <summary>Routes the world's sound here when the device works.</summary>
    public void Attach(World world)
    {
        if (Ready) AudioSystem.Of(world).Device = this;
    }

    public void Detach(World world)
    {
        var system = AudioSystem.Of(world);
        if (system.Device == this) system.Device = SilentAudioDevice.Instance;
    }

    public void Start(AudioVoice voice)
    {
        Stop(voice);
        if (!Ready || voice.Clip.SampleCount == 0) return;
        // raylib cannot start a sound part-way through; a voice moved here mid-clip starts over.
        var alias = LoadSoundAlias(SoundOf(voice.Clip));
        voices[voice.Id] = alias;
        Apply(voice, alias);
        PlaySound(alias);
        if (voice.Paused) PauseSound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (!voices.Remove(voice.Id, out var alias)) return;
        StopSound(alias);
        UnloadSoundAlias(alias);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (!voices.TryGetValue(voice.Id, out var alias)) return;
        if (paused) PauseSound(alias);
        else ResumeSound(alias);
    }

    public void Update(AudioVoice voice)
    {
        if (!voices.TryGetValue(voice.Id, out var alias)) return;
        Apply(voice, alias);
        // raylib sounds do not loop by themselves.
        if (voice.Loop && !voice.Paused && !IsSoundPlaying(alias)) PlaySound(alias);
    }

    private static void Apply(AudioVoice voice, Sound alias)
    {
        SetSoundVolume(alias, voice.Volume);
        SetSoundPitch(alias, voice.Pitch <= 0f ? 0.01f : voice.Pitch);
        // raylib's pan runs from 1 (left) to 0 (right).
        SetSoundPan(alias, 0.5f - Math.Clamp(voice.Pan, -1f, 1f) * 0.5f);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples.ToArray();
        // raylib counts frames here; a mono clip has one sample per frame.
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>How long closing the device may take before the game exits without it.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(1.2);

    // Closing waits for the sound server's thread, which a stuck server never lets go: the close runs on a thread of
    // its own and is left behind after the limit, so quitting never hangs on it.
    public void Dispose() => TimeLimit.Run(Close, CloseLimit, "Closing the audio device");

    private void Close()
    {
        foreach (var alias in voices.Values)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        voices.Clear();
        foreach (var s in sounds.Values) UnloadSound(s);
        sounds.Clear();
        if (Ready) CloseAudioDevice();
    }
}
