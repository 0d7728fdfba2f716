namespace Racer.Engine.Audio;

/// <summary>The device for headless runs and machines without audio: plays nothing; the engine still keeps time.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void Update(AudioVoice voice) { }
}
