namespace Racer.Engine.Audio;

/// <summary>
/// Where sound goes out: the host's audio output. The engine decides what plays and keeps time;
/// the device only starts, stops, pauses and adjusts voices as told.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts the voice's clip from <see cref="AudioVoice.Time"/>.</summary>
    void Start(AudioVoice voice);

    void Stop(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>Called every frame for each started voice with its current volume, pitch and pan.</summary>
    void Update(AudioVoice voice);
}
