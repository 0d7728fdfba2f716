namespace Racer.Engine.Audio;

/// <summary>The sounds of the drive itself: tyres, wind, a car rushing past, a crash.</summary>
internal static class DriveSounds
{
    // A tyre at the edge of its grip: a narrow band of noise around two kilohertz that wavers; a one-second loop.
    public static float[] TyreSqueal()
    {
        var s = Synth.Buffer(1.05f);
        var noise = new Synth.Noise(21);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float n = noise.Next();
            low += (n - low) * 0.35f;
            band += (low - band) * 0.2f;
            float tone = Synth.Sine(1900 * t + 0.02 * Math.Sin(2 * Math.PI * 7 * t)) * (0.6f + 0.4f * Synth.Sine(13 * t));
            s[i] = 0.55f * tone + 0.8f * (low - band);
        }
        Synth.Normalise(s, 0.6f);
        return Loop(s, 0.05f);
    }

    // Air rushing past: low, slowly swelling noise; a two-second loop.
    public static float[] Wind()
    {
        var s = Synth.Buffer(2.2f);
        var noise = new Synth.Noise(31);
        float a = 0f, b = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.SampleRate;
            a += (noise.Next() - a) * 0.04f;
            b += (a - b) * 0.08f;
            s[i] = b * (0.75f + 0.25f * Synth.Sine(0.5 * t)) + (a - b) * 0.3f;
        }
        Synth.Normalise(s, 0.7f);
        return Loop(s, 0.2f);
    }

    // A car passing close: noise whose brightness and loudness rise to a peak and fall away.
    public static float[] Whoosh()
    {
        var s = Synth.Buffer(0.6f);
        var noise = new Synth.Noise(41);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float shape = MathF.Exp(-MathF.Pow((t - 0.22f) / 0.11f, 2f));
            float cut = 0.03f + 0.3f * shape;
            low += (noise.Next() - low) * cut;
            s[i] = low * shape;
        }
        Synth.Normalise(s, 0.8f);
        return s;
    }

    // A hard hit: a thud, a burst of crunching noise and a few metal clangs ringing out.
    public static float[] Crash()
    {
        var s = Synth.Buffer(1.2f);
        var noise = new Synth.Noise(51);
        float low = 0f;
        float[] rings = { 310f, 467f, 733f, 1190f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            low += (noise.Next() - low) * (0.08f + 0.5f * MathF.Exp(-t * 10f));
            float crunch = low * MathF.Exp(-t * 5f) * (0.7f + 0.3f * MathF.Sign(MathF.Sin(t * 190f)));
            float thud = Synth.Sine(48.0 * t * (1.0 + Math.Exp(-t * 25))) * MathF.Exp(-t * 9f);
            float metal = 0f;
            for (int k = 0; k < rings.Length; k++) metal += Synth.Sine(rings[k] * (double)t) * MathF.Exp(-t * (3f + k * 1.5f)) / (k + 1);
            s[i] = (1.4f * crunch + thud + 0.35f * metal) * Synth.Pluck(t, 0.002f, 0.6f);
        }
        Synth.Normalise(s, 0.9f);
        return s;
    }

    // A seamless loop from a buffer made that much longer: its extra tail is blended into its opening.
    private static float[] Loop(float[] s, float seconds)
    {
        int n = (int)(seconds * Synth.SampleRate);
        int length = s.Length - n;
        var loop = new float[length];
        Array.Copy(s, loop, length);
        for (int i = 0; i < n; i++)
        {
            float w = i / (float)n;
            loop[i] = s[i] * w + s[length + i] * (1f - w);
        }
        return loop;
    }
}
