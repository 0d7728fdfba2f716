/*
 * Builds two songs by adding notes and drum hits into one sample buffer each. Menu and Race lay
 * out the beats, and AddNote, AddKick and AddHat turn start times in seconds into sample positions
 * and add to what is already there, so parts may overlap. Normalise comes last, because the level
 * is known only once the sum is complete.
 */
namespace Racer.Engine.Audio;

// Two short songs as loops: every note fades out before the loop point, so they repeat cleanly.
internal static class MusicLoops
{
    // A calm loop for the menus: pad chords, an arpeggio and a soft bass; 16 beats at 120 bpm.
    public static float[] Menu()
    {
        // Half a second a beat makes a bar 2 s and the song 8 s.
        const float beat = 0.5f;
        var s = Synth.Buffer(16 * beat);
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            float barStart = bar * 4 * beat;
            foreach (var n in chord) AddNote(s, Synth.MidiToHz(n), barStart, 4 * beat, 0.12f, Wave.Triangle, 0.3f);
            AddNote(s, Synth.MidiToHz(chord[0] - 12), barStart, 4 * beat, 0.25f, Wave.Sine, 0.05f);
            // Eight steps of 0.25 s fill the bar; step % 3 picks chord notes 0 1 2 0 1 2 0 1, an
            // octave up.
            for (int step = 0; step < 8; step++)
                AddNote(s, Synth.MidiToHz(chord[step % 3] + 12), barStart + step * beat / 2, beat / 2, 0.1f, Wave.Sine, 0.01f, pluck: true);
        }
        Synth.Normalise(s, 0.7f);
        return s;
    }

    // A driving loop for races: kick, hats, a saw bass in eighths and a lead; 16 beats at 128 bpm.
    public static float[] Race()
    {
        const float beat = 60f / 128f;
        var s = Synth.Buffer(16 * beat);
        // One generator serves all the hats, so each continues its sequence.
        var noise = new Synth.Noise(5);
        int[] bassRoots = { 40, 40, 36, 38 };
        int[] lead = { 64, 67, 71, 69, 67, 64, 62, 64, 60, 62, 64, 67, 66, 62, 59, 62 };
        for (int b = 0; b < 16; b++)
        {
            float at = b * beat;
            AddKick(s, at);
            AddHat(s, at + beat / 2, noise);
            // Each root lasts four beats and its second eighth jumps an octave: beat 9 plays 36,
            // then 48.
            for (int e = 0; e < 2; e++)
                AddNote(s, Synth.MidiToHz(bassRoots[b / 4] + (e == 1 ? 12 : 0)), at + e * beat / 2, beat / 2, 0.22f, Wave.Saw, 0.005f, pluck: true);
            // One lead note per beat, so the array needs 16 entries.
            AddNote(s, Synth.MidiToHz(lead[b]), at, beat * 0.9f, 0.1f, Wave.Square, 0.01f, pluck: true);
        }
        Synth.Normalise(s, 0.75f);
        return s;
    }

    private enum Wave { Sine, Triangle, Saw, Square }

    private static void AddNote(float[] s, float hz, float start, float length, float gain, Wave wave, float edge, bool pluck = false)
    {
        // The end is clipped to the buffer, but the start is not, so it must not be negative.
        int from = (int)(start * Synth.SampleRate), to = Math.Min(s.Length, (int)((start + length) * Synth.SampleRate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Synth.SampleRate;
            double phase = hz * (double)t;
            float v = wave switch
            {
                Wave.Triangle => Synth.Triangle(phase),
                Wave.Saw => Synth.Saw(phase),
                Wave.Square => Synth.Square(phase) * 0.5f,
                _ => Synth.Sine(phase),
            };
            float env = Synth.Gate(t, length, edge) * (pluck ? Synth.Pluck(t, 0.005f, length * 0.5f) : 1f);
            s[i] += v * gain * env;
        }
    }

    private static void AddKick(float[] s, float start)
    {
        int from = (int)(start * Synth.SampleRate), to = Math.Min(s.Length, from + (int)(0.25f * Synth.SampleRate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Synth.SampleRate;
            // The pitch is the slope of this phase, 50 + 90·exp(-30t): it drops from 140 Hz
            // towards 50 Hz.
            s[i] += 0.6f * Synth.Sine(50.0 * t + 3.0 * (1 - Math.Exp(-t * 30))) * MathF.Exp(-t * 14f);
        }
    }

    private static void AddHat(float[] s, float start, Synth.Noise noise)
    {
        int from = (int)(start * Synth.SampleRate), to = Math.Min(s.Length, from + (int)(0.05f * Synth.SampleRate));
        float prev = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Synth.SampleRate;
            float n = noise.Next();
            // Taking the difference of neighbouring noise samples weakens the low frequencies and
            // leaves a bright tick.
            s[i] += 0.12f * (n - prev) * MathF.Exp(-t * 90f);
            prev = n;
        }
    }
}
