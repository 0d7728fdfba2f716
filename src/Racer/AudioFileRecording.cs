using Racer.Engine.Audio;
using Racer.Engine.Diagnostics;

namespace Racer;

/// <summary>The run's recording of its sound (--audio-file): says where it goes, and how much it holds when closed.</summary>
internal sealed class AudioFileRecording : IDisposable
{
    private readonly string path;

    public AudioFileRecording(string path, AudioCapture capture)
    {
        this.path = path;
        Capture = capture;
        Log.Info($"Recording the game's sound to {path}.");
    }

    public AudioCapture Capture { get; }

    public void Dispose()
    {
        Capture.Dispose();
        float peakDb = Capture.Peak > 0f ? 20f * MathF.Log10(Capture.Peak) : float.NegativeInfinity;
        string peak = float.IsNegativeInfinity(peakDb) ? "silent" : $"peak {peakDb:0.0} dBFS";
        Log.Info($"Wrote {Capture.Seconds:0.0} s of sound to {path} ({peak}).");
    }
}
