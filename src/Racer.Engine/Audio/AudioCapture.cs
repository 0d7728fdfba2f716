namespace Racer.Engine.Audio;

/// <summary>
/// Records a world's mixed sound to a WAV stream as the game runs, whatever device plays it (none included). Set it as
/// <see cref="AudioSystem.Capture"/>: each engine step then mixes as many frames as the step's real time lasts.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly WavWriter writer;
    private float[] block = [];
    private double owed;
    private bool disposed;

    public AudioCapture(Stream stream, int sampleRate = 44100, bool ownsStream = true)
    {
        Mixer = new AudioMixer(sampleRate);
        writer = new WavWriter(stream, sampleRate, ownsStream);
    }

    /// <summary>Opens <paramref name="path"/> for a new recording; the message of the exception names the file and the fault.</summary>
    public static AudioCapture ToFile(string path, int sampleRate = 44100)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new IOException("The sound file's name is empty.");
        if (Directory.Exists(path)) throw new IOException($"The sound file {path} is a folder.");
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"The sound file {path} cannot be written: {e.Message}", e);
        }
        return new AudioCapture(stream, sampleRate);
    }

    public AudioMixer Mixer { get; }
    public int SampleRate => Mixer.SampleRate;

    /// <summary>Frames written so far.</summary>
    public long Frames => writer.Frames;
    public double Seconds => writer.Frames / (double)SampleRate;

    /// <summary>The loudest sample written so far, 0 to 1.</summary>
    public float Peak { get; private set; }

    /// <summary>Mixes and writes <paramref name="seconds"/> of sound (the fractions of a frame carry to the next call).</summary>
    public void Advance(float seconds)
    {
        if (disposed || !(seconds > 0f)) return;
        owed += seconds * (double)SampleRate;
        int frames = (int)owed;
        if (frames == 0) return;
        owed -= frames;
        if (block.Length < frames * 2) block = new float[frames * 2];
        var span = block.AsSpan(0, frames * 2);
        Mixer.Mix(span);
        foreach (var s in span) Peak = MathF.Max(Peak, MathF.Abs(s));
        writer.Write(span);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        writer.Dispose();
    }
}
