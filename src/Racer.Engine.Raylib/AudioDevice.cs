using Racer.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib;

/// <summary>raylib's audio device. Where none can be opened the game runs silent, and says so once.</summary>
internal sealed class AudioDevice : IDisposable
{
    public AudioDevice(bool wanted)
    {
        if (!wanted) return;
        InitAudioDevice();
        Ready = IsAudioDeviceReady();
        if (!Ready) Log.Info("No audio device could be opened: the game runs silent.");
    }

    public bool Ready { get; }

    public void Update(World world)
    {
    }

    public void Dispose()
    {
        if (Ready) CloseAudioDevice();
    }
}
