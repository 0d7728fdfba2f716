/*
 * Stands in for the audio output in tests, keeping a journal of start, stop, pause and resume
 * calls by clip name.
 */
using Racer.Engine.Audio;

namespace Racer.Engine.Tests.Audio;

// Notes what the engine asks of the audio output.
internal sealed class RecordingDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Voices started and not yet stopped, by voice id; a paused voice stays in.
    /// </summary>
    public readonly Dictionary<int, AudioVoice> Sounding = new();

    public void Start(AudioVoice voice) { Calls.Add($"start {voice.Clip.Name}"); Sounding[voice.Id] = voice; }
    public void Stop(AudioVoice voice) { Calls.Add($"stop {voice.Clip.Name}"); Sounding.Remove(voice.Id); }
    public void SetPaused(AudioVoice voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice.Clip.Name}");
    public void Update(AudioVoice voice) { }
}
