namespace Racer.Engine.Audio;

/// <summary>
/// The engine's three layers, one per band of revs. Each is one second of whole-hertz harmonics over its firing
/// frequency (<see cref="ProceduralClips.EngineIdleHz"/> etc.), so it loops exactly and, played at pitch
/// hz / base, sounds that firing frequency: all three cross-fade on the same fundamental.
/// </summary>
internal static class EngineSounds
{
    // A soft, round burble: few harmonics, the second nearly as strong as the first.
    public static float[] Idle() => Layer(ProceduralClips.EngineIdleHz, harmonics: 9, tilt: 1.1f, odd: 0.85f, rumble: 0.12f, seed: 7);

    // The cruising note: fuller, with the odd harmonics of a four-cylinder's buzz.
    public static float[] Mid() => Layer(ProceduralClips.EngineMidHz, harmonics: 18, tilt: 0.9f, odd: 1.25f, rumble: 0.07f, seed: 8);

    // Near the limiter: bright and rasping, harmonics falling off slowly.
    public static float[] High() => Layer(ProceduralClips.EngineHighHz, harmonics: 30, tilt: 0.7f, odd: 1.4f, rumble: 0.05f, seed: 9);

    private static float[] Layer(int hz, int harmonics, float tilt, float odd, float rumble, uint seed)
    {
        var s = Synth.Buffer(1f);
        var noise = new Synth.Noise(seed);
        var amp = new float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
            amp[k] = MathF.Pow(k, -tilt) * (k % 2 == 1 && k > 1 ? odd : 1f);
        // Harmonics above the clip's Nyquist limit (played up to three times faster) would only alias.
        int top = Math.Min(harmonics, Synth.SampleRate / (2 * hz * 2));
        float smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float v = 0f;
            for (int k = 1; k <= top; k++) v += amp[k] * Synth.Sine(k * hz * t + 0.13 * k * k);
            // Each firing stroke carries a little noise, loudest at its start.
            smooth += (noise.Next() - smooth) * 0.12f;
            double cycle = hz * t - Math.Floor(hz * t);
            v += rumble * 4f * smooth * MathF.Exp(-(float)cycle * 5f) * Synth.Gate((float)t, 1f, 0.01f);
            s[i] = v;
        }
        Synth.Normalise(s, 0.8f);
        return s;
    }
}
