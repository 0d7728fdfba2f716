namespace Racer.Engine.Audio;

/// <summary>
/// Mixes the engine's voices in software into interleaved stereo, as a device would play them: each voice is read at
/// its pitch (linear interpolation), ramped from its last loudness and pan to the new ones over a block so a change
/// never clicks, panned at equal power, and the sum goes through a peak limiter that keeps it under
/// <see cref="Ceiling"/>.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    /// <summary>Loudest a mixed sample may be; the limiter turns the mix down just enough to stay under it.</summary>
    public const float Ceiling = 0.89f;

    // What a whole mix is scaled by before the limiter: a few loud sounds at once still fit without it.
    private const float Headroom = 0.8f;

    private readonly Dictionary<int, Track> tracks = new();
    private readonly List<Track> order = new();
    private readonly float release;
    private float gain = 1f;

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be from 8000 to 192000.");
        SampleRate = sampleRate;
        // The limiter lets go over about a tenth of a second.
        release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices being mixed (playing or paused).</summary>
    public int VoiceCount => order.Count;

    /// <summary>Frames so far in which the limiter held the mix down, and frames mixed in all.</summary>
    public long LimitedFrames { get; private set; }
    public long MixedFrames { get; private set; }

    public void Start(AudioVoice voice)
    {
        Stop(voice);
        var track = new Track(voice)
        {
            Position = voice.Time * voice.Clip.SampleRate,
            Volume = voice.Volume,
            Pan = voice.Pan,
        };
        tracks[voice.Id] = track;
        order.Add(track);
    }

    public void Stop(AudioVoice voice)
    {
        if (tracks.Remove(voice.Id, out var track)) order.Remove(track);
    }

    public void SetPaused(AudioVoice voice, bool paused) { }

    public void Update(AudioVoice voice)
    {
        if (!tracks.TryGetValue(voice.Id, out var track)) return;
        // The engine keeps the clock: a voice moved by hand (or drifted) is taken back to where the engine has it.
        double want = voice.Time * voice.Clip.SampleRate;
        double gap = Math.Abs(want - track.Position);
        int count = voice.Clip.SampleCount;
        if (voice.Loop && count > 0) gap = Math.Min(gap, count - gap);
        if (gap > 0.05 * voice.Clip.SampleRate) track.Position = want;
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (left, right, left, ...), overwriting it.</summary>
    public void Mix(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("A stereo buffer holds whole frames (an even count).", nameof(stereo));
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        for (int i = order.Count - 1; i >= 0; i--)
            if (!MixTrack(order[i], stereo, frames))
            {
                tracks.Remove(order[i].Voice.Id);
                order.RemoveAt(i);
            }
        Limit(stereo, frames);
    }

    // Adds one voice; false once a clip that does not loop has run out.
    private bool MixTrack(Track t, Span<float> stereo, int frames)
    {
        var v = t.Voice;
        var samples = v.Clip.Samples;
        int count = samples.Length;
        if (count == 0) return v.Loop;
        if (v.Paused)
        {
            t.Volume = 0f;
            return true;
        }
        float toVolume = v.Volume, toPan = v.Pan;
        double step = v.Pitch * v.Clip.SampleRate / SampleRate;
        float fromVolume = t.Volume, fromPan = t.Pan;
        t.Volume = toVolume;
        t.Pan = toPan;
        double pos = t.Position;
        for (int f = 0; f < frames; f++)
        {
            float k = (f + 1) / (float)frames;
            float vol = fromVolume + (toVolume - fromVolume) * k;
            if (pos >= count)
            {
                if (!v.Loop) return false;
                pos %= count;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            float next = i + 1 < count ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            float s = (samples[i] + (next - samples[i]) * frac) * vol;
            float pan = fromPan + (toPan - fromPan) * k;
            // Equal power: a centred sound has 0.707 in each ear, a hard-panned one 1 in one.
            float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
            stereo[2 * f] += s * MathF.Cos(angle);
            stereo[2 * f + 1] += s * MathF.Sin(angle);
            pos += step;
        }
        t.Position = pos;
        return true;
    }

    private void Limit(Span<float> stereo, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f] * Headroom, r = stereo[2 * f + 1] * Headroom;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            gain += (1f - gain) * release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain < 0.999f) LimitedFrames++;
            stereo[2 * f] = l * gain;
            stereo[2 * f + 1] = r * gain;
        }
        MixedFrames += frames;
    }

    private sealed class Track(AudioVoice voice)
    {
        public AudioVoice Voice { get; } = voice;
        public double Position;
        public float Volume;
        public float Pan;
    }
}
