using System.Buffers.Binary;

namespace Racer.Tests.Support;

/// <summary>Reads the game's WAV files and measures them: loudness, brightness, and the pitch of a periodic sound.</summary>
internal static class AudioMeasure
{
    /// <summary>A 16-bit PCM WAV's sample rate and its channels averaged to mono, from -1 to 1.</summary>
    public static (int Rate, int Channels, float[] Mono) ReadWav(byte[] wav)
    {
        Assert.True(wav.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, bytes);
        int frames = bytes / (2 * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * (f * channels + c))) / 32767f;
            mono[f] = sum / channels;
        }
        return (rate, channels, mono);
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>Loudness of the sample-to-sample change: rises with the share of high frequencies (hiss, squeal).</summary>
    public static float BrightRms(ReadOnlySpan<float> s)
    {
        if (s.Length < 2) return 0f;
        double sum = 0;
        for (int i = 1; i < s.Length; i++)
        {
            double d = s[i] - s[i - 1];
            sum += d * d;
        }
        return (float)Math.Sqrt(sum / (s.Length - 1));
    }

    /// <summary>
    /// The fundamental frequency of the sound starting at <paramref name="start"/> (YIN: the first dip of the
    /// cumulative-mean-normalised difference under a threshold), or NaN when nothing periodic is found.
    /// </summary>
    public static float Pitch(float[] s, int start, int rate, float minHz = 25f, float maxHz = 400f, int window = 1024)
    {
        int minLag = (int)(rate / maxHz), maxLag = (int)(rate / minHz);
        if (start < 0 || start + window + maxLag + 1 > s.Length) return float.NaN;
        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double x = s[start + i] - s[start + i + lag];
                sum += x * x;
            }
            d[lag] = sum;
        }
        double running = 0;
        var cmnd = new double[maxLag + 2];
        cmnd[0] = 1;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            cmnd[lag] = running > 0 ? d[lag] * lag / running : 1;
        }
        for (int lag = Math.Max(2, minLag); lag <= maxLag; lag++)
        {
            if (cmnd[lag] >= 0.2) continue;
            while (lag + 1 <= maxLag && cmnd[lag + 1] < cmnd[lag]) lag++;
            // A parabola through the dip and its neighbours places it between samples.
            double a = cmnd[lag - 1], b = cmnd[lag], c = cmnd[lag + 1];
            double den = a - 2 * b + c;
            double shift = den > 1e-12 ? 0.5 * (a - c) / den : 0;
            return (float)(rate / (lag + shift));
        }
        return float.NaN;
    }
}
