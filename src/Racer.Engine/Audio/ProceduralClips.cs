/*
 * Maps sound names to functions that compute sample buffers, and wraps each result in a shared
 * AudioClip. Get looks the name up in the makers table, then takes the clip from the cache,
 * running the maker only if no earlier call has. RegisterAll exposes the same path through the
 * resource registry. The engine, music and driving sounds come from sibling classes; the short
 * effects, horn and siren are built here from Synth's oscillators and envelopes, each ending with
 * Normalise to set its peak.
 */
using System.Collections.Concurrent;
using Racer.Engine.Resources;

namespace Racer.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and cached for the process (clips never change).
/// Loops (the engine's layers, horn, siren, music) end where they begin, so they repeat without a click.
/// </summary>
public static class ProceduralClips
{
    /// <summary>
    /// Each name is at once the makers key, the clip's own name and the tail of its resource path,
    /// so changing a value also changes what "Audio/..." lookups must ask for.
    /// </summary>
    public const string EngineIdle = "engine-idle";
    public const string EngineMid = "engine-mid";
    public const string EngineHigh = "engine-high";

    /// <summary>The firing frequency each engine layer sounds at its natural pitch (1).</summary>
    public const int EngineIdleHz = 40, EngineMidHz = 100, EngineHighHz = 160;
    public const string Horn = "horn";
    public const string Siren = "siren";
    public const string Click = "click";
    public const string CoinClink = "coin-clink";
    public const string Purchase = "purchase";
    public const string Explosion = "explosion";
    public const string CountdownBeep = "countdown-beep";
    public const string CountdownGo = "countdown-go";
    public const string MenuMusic = "music-menu";
    public const string RaceMusic = "music-race";
    public const string Crash = "crash";
    public const string TyreSqueal = "tyre-squeal";
    public const string Wind = "wind";
    public const string NearMissWhoosh = "near-miss-whoosh";

    /// <summary>The folder under which <see cref="RegisterAll"/> puts the clips ("Audio/horn").</summary>
    public const string ResourceFolder = "Audio/";

    /// <summary>
    /// GetOrAdd may build two Lazy wrappers when threads race, but it stores and returns just one,
    /// so the synthesis runs once and callers share the same clip.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled once and only read afterwards. Keys match by exact case, and storing methods rather
    /// than buffers means building the table computes no audio.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> makers = new(StringComparer.Ordinal)
    {
        [EngineIdle] = EngineSounds.Idle,
        [EngineMid] = EngineSounds.Mid,
        [EngineHigh] = EngineSounds.High,
        [Horn] = MakeHorn,
        [Siren] = MakeSiren,
        [Click] = MakeClick,
        [CoinClink] = MakeCoin,
        [Purchase] = MakePurchase,
        [Explosion] = MakeExplosion,
        [CountdownBeep] = () => MakeBeep(880f, 0.25f),
        [CountdownGo] = () => MakeBeep(1320f, 0.6f),
        [MenuMusic] = MusicLoops.Menu,
        [RaceMusic] = MusicLoops.Race,
        [Crash] = DriveSounds.Crash,
        [TyreSqueal] = DriveSounds.TyreSqueal,
        [Wind] = DriveSounds.Wind,
        [NearMissWhoosh] = DriveSounds.Whoosh,
    };

    public static IReadOnlyCollection<string> Names => makers.Keys;

    /// <summary>The clip with that name; unknown names throw.</summary>
    public static AudioClip Get(string name)
    {
        // Checked before the cache is touched, so an unknown name leaves no entry behind.
        if (!makers.TryGetValue(name, out var make)) throw new ArgumentException($"There is no sound named \"{name}\".", nameof(name));
        return cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, make(), Synth.SampleRate))).Value;
    }

    /// <summary>Makes every clip loadable by resource name, e.g. "Audio/horn".</summary>
    public static void RegisterAll(ResourceRegistry resources)
    {
        // Registers a delegate that goes through Get, so resource loads and direct calls share one
        // cached clip.
        foreach (var name in makers.Keys) resources.Register(ResourceFolder + name, () => Get(name));
    }

    // Two detuned square tones held; half a second of whole cycles.
    private static float[] MakeHorn()
    {
        // In 0.5 s the 420, 504 and 840 Hz tones complete 210, 252 and 420 cycles; another length
        // or pitch must keep these whole or the loop clicks.
        var s = Synth.Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.SampleRate;
            s[i] = 0.5f * Synth.Square(420 * t) + 0.5f * Synth.Square(504 * t) + 0.2f * Synth.Sine(840 * t);
        }
        Synth.Normalise(s, 0.7f);
        return s;
    }

    // A wail rising and falling once over two seconds; the phase is scaled to close on a whole cycle.
    private static float[] MakeSiren()
    {
        var s = Synth.Buffer(2f);
        double phase = 0, total = 0;
        var freq = new double[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.SampleRate;
            // The quarter-turn offset starts the sweep at its lowest, 550 Hz; it peaks at 1250 Hz
            // after one second and is back at 550 Hz at two, so pitch also matches across the
            // loop.
            freq[i] = 900 + 350 * Math.Sin(2 * Math.PI * 0.5 * t - Math.PI / 2);
            total += freq[i] / Synth.SampleRate;
        }
        // The total cycle count is needed before any sample is written, hence two passes.
        // Stretching every step by this ratio makes the phase end on a whole number, about 1800
        // cycles.
        double fit = Math.Round(total) / total;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = 0.7f * Synth.Triangle(phase) + 0.3f * Synth.Sine(phase * 2);
            // Phase is accumulated because the frequency changes; multiplying the current
            // frequency by time would give the wrong pitch.
            phase += freq[i] * fit / Synth.SampleRate;
        }
        Synth.Normalise(s, 0.7f);
        return s;
    }

    private static float[] MakeClick()
    {
        var s = Synth.Buffer(0.05f);
        var noise = new Synth.Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // A 1 ms rise and 8 ms decay leave about 0.2% of the level when the 50 ms buffer ends,
            // so the cut is inaudible.
            s[i] = (0.6f * Synth.Sine(2000.0 * t) + 0.4f * noise.Next()) * Synth.Pluck(t, 0.001f, 0.008f);
        }
        Synth.Normalise(s, 0.6f);
        return s;
    }

    private static float[] MakeCoin()
    {
        var s = Synth.Buffer(0.4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The higher note enters 70 ms after the first, its envelope rising from zero so that
            // it joins without a jump.
            float second = t < 0.07f ? 0f : Synth.Pluck(t - 0.07f, 0.002f, 0.09f);
            s[i] = Synth.Sine(1975.5 * t) * Synth.Pluck(t, 0.002f, 0.05f) + Synth.Sine(2637.0 * t) * second;
        }
        Synth.Normalise(s, 0.7f);
        return s;
    }

    // A rising major arpeggio.
    private static float[] MakePurchase()
    {
        var s = Synth.Buffer(0.7f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float v = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float start = n * 0.09f;
                // Notes start 90 ms apart and overlap. Pluck returns 0 for negative time, which
                // keeps each note silent until its start.
                v += Synth.Sine(Synth.MidiToHz(notes[n]) * (double)(t - start)) * Synth.Pluck(t - start, 0.005f, 0.18f);
            }
            s[i] = v;
        }
        Synth.Normalise(s, 0.7f);
        return s;
    }

    // Low-passed noise with a thump, dying away.
    private static float[] MakeExplosion()
    {
        var s = Synth.Buffer(1.6f);
        var noise = new Synth.Noise(11);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The filter coefficient falls from 0.27 towards 0.02, so the noise begins bright and
            // grows duller as it fades.
            float cut = 0.02f + 0.25f * MathF.Exp(-t * 4f);
            low += (noise.Next() - low) * cut;
            // The extra phase term makes the thump start at 110 Hz and settle at 55 Hz.
            float thump = Synth.Sine(55.0 * t * (1.0 + Math.Exp(-t * 20))) * MathF.Exp(-t * 6f);
            s[i] = (low * 2.5f + thump) * Synth.Pluck(t, 0.004f, 0.45f);
        }
        Synth.Normalise(s, 0.9f);
        return s;
    }

    private static float[] MakeBeep(float hz, float seconds)
    {
        var s = Synth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // Gate's 10 ms fades bring both ends to zero; it must get the same length as the
            // buffer for the closing fade to land at the end.
            s[i] = (0.8f * Synth.Sine(hz * (double)t) + 0.2f * Synth.Square(hz * (double)t)) * Synth.Gate(t, seconds, 0.01f);
        }
        Synth.Normalise(s, 0.6f);
        return s;
    }
}
