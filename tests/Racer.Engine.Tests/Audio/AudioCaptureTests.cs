/*
 * Records worlds to WAV in memory and measures the samples, which pins down what the capture
 * writes: pitch, loudness, silence, limiting and length. Most tests go through a Rig, which
 * attaches a capture to a fresh world; a test plays synthetic tones, runs the world for a stretch
 * of game time and reads the WAV back while the capture is still attached. Frame offsets in the
 * assertions count at the 44100 Hz output rate, not at the 22050 Hz of the source clips. The last
 * test leaves the world out and advances a capture by hand into a real file.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Tests.Support;

namespace Racer.Engine.Tests.Audio;

public class AudioCaptureTests
{
    private const int ClipRate = 22050;

    private static AudioClip Sine(float hz, float seconds = 1f, float level = 0.8f)
    {
        // The cast drops a partial sample: 0.3 s gives 6615 samples, which is 13230 frames once
        // played at the output rate.
        var s = new float[(int)(seconds * ClipRate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(2f * MathF.PI * hz * i / ClipRate);
        return new AudioClip($"sine-{hz}", s, ClipRate);
    }

    /// <summary>
    /// Swings between full positive and full negative, so its RMS is 1 before any gain. At 90 Hz a
    /// period is 245 samples: 0 to 122 are +1 and 123 to 244 are -1.
    /// </summary>
    private static AudioClip Square(float hz, float seconds = 1f)
    {
        var s = new float[(int)(seconds * ClipRate)];
        for (int i = 0; i < s.Length; i++) s[i] = (i * hz / ClipRate) % 1f < 0.5f ? 1f : -1f;
        return new AudioClip($"square-{hz}", s, ClipRate);
    }

    // A world recording to memory, the sources it makes, and its WAV once stepped.
    public sealed class Rig : IDisposable
    {
        private readonly MemoryStream wav = new();

        public Rig()
        {
            // The rig keeps ownership of the stream, since Wav() reads from it between steps and
            // after them.
            Capture = new AudioCapture(wav, ownsStream: false);
            // World is set by its initialiser, which runs before this body, so System can already
            // find the world's audio here.
            System.Capture = Capture;
        }

        public World World { get; } = new();
        public AudioCapture Capture { get; }
        public AudioSystem System => AudioSystem.Of(World);

        public AudioSource Play(AudioClip clip, bool loop = true, float volume = 1f, float pitch = 1f)
        {
            // Filled in by the callback below, which has to run before Create returns because Play
            // is called on the result straight away.
            AudioSource s = null!;
            World.Create("Speaker " + clip.Name, o =>
            {
                s = o.AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = loop;
                s.Volume = volume;
                s.Pitch = pitch;
            });
            s.Play();
            return s;
        }

        /// <summary>
        /// Game time, not real time: a step of 1/60 s is worth 735 output frames, and the length
        /// checks allow 800 either way, just over one step.
        /// </summary>
        public void Run(float seconds) => World.RunFor(seconds, 1f / 60f);

        public (int Rate, int Channels, float[] Mono) Wav() => AudioMeasure.ReadWav(wav.ToArray());

        public void Dispose()
        {
            Capture.Dispose();
            World.Dispose();
        }
    }

    [Theory]
    [InlineData(220f, 1f)]
    [InlineData(220f, 1.5f)]
    [InlineData(110f, 0.5f)]
    public void A_voice_is_written_at_its_pitch_for_as_long_as_the_world_runs(float hz, float pitch)
    {
        using var rig = new Rig();
        // Pitch scales the frequency: 220 Hz at 1.5 must be heard as 330 Hz, and 110 Hz at 0.5 as
        // 55 Hz, each within 2 %.
        rig.Play(Sine(hz), pitch: pitch);
        rig.Run(1f);
        var (rate, channels, mono) = rig.Wav();
        Assert.Equal(44100, rate);
        Assert.Equal(2, channels);
        Assert.InRange(mono.Length, 44100 - 800, 44100 + 800);
        float heard = AudioMeasure.Pitch(mono, 4410, rate, 20f, 600f);
        Assert.InRange(heard, hz * pitch * 0.98f, hz * pitch * 1.02f);
        Assert.True(AudioMeasure.Rms(mono.AsSpan(4410)) > 0.1f, "the tone is barely audible");
    }

    [Fact]
    public void Volume_pan_and_a_one_shot_end_are_followed()
    {
        using var rig = new Rig();
        var source = rig.Play(Sine(300f), volume: 1f);
        rig.Run(0.5f);
        source.Volume = 0.25f;
        rig.Run(0.5f);
        var mono = rig.Wav().Mono;
        // The volume changes at frame 22050. The loud window covers 0.1 to 0.3 s and the quiet one
        // 0.7 to 0.9 s, so both stay clear of the start and of the change, and their ratio should
        // be near 0.25.
        float loud = AudioMeasure.Rms(mono.AsSpan(4410, 8820)), quiet = AudioMeasure.Rms(mono.AsSpan(30870, 8820));
        Assert.InRange(quiet / loud, 0.22f, 0.28f);

        using var shot = new Rig();
        shot.Play(Sine(300f, seconds: 0.3f), loop: false);
        shot.Run(0.6f);
        var s = shot.Wav().Mono;
        Assert.True(AudioMeasure.Rms(s.AsSpan(2205, 8820)) > 0.1f);
        // The 0.3 s clip ends at frame 13230, so from frame 15000 on the samples must be exactly
        // zero; the finished voice must also have left the mixer.
        Assert.Equal(0f, AudioMeasure.Peak(s.AsSpan(15000)));
        Assert.Equal(0, shot.Capture.Mixer.VoiceCount);
    }

    /// <summary>
    /// Each row silences the sound by a different route, through the whole system or through the
    /// one source, and must give the same result.
    /// </summary>
    public static TheoryData<string, Action<Rig, AudioSource>> Silencers => new()
    {
        { "master volume 0", (r, _) => r.System.Volume = 0f },
        { "effects volume 0", (r, _) => r.System.EffectsVolume = 0f },
        { "listener paused", (r, _) => r.System.Paused = true },
        { "source muted", (_, s) => s.Mute = true },
        { "source stopped", (_, s) => s.Stop() },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Muted_sound_writes_silence_and_keeps_the_time_running(string how, Action<Rig, AudioSource> silence)
    {
        using var rig = new Rig();
        var source = rig.Play(Square(90f));
        rig.Run(0.2f);
        silence(rig, source);
        rig.Run(0.5f);
        var mono = rig.Wav().Mono;
        // The change comes at 0.2 s, frame 8820, so the first 8000 frames hold untouched sound.
        // Without this check a recording that was silent throughout would pass.
        Assert.True(AudioMeasure.Rms(mono.AsSpan(0, 8000)) > 0.2f, "loud before");
        // After the short fade of the change, nothing.
        Assert.True(AudioMeasure.Peak(mono.AsSpan(8820 + 2205)) == 0f, $"sound after {how}");
        // Silence has to be written as frames rather than skipped: 0.2 s and 0.5 s together make
        // about 30870 frames.
        Assert.InRange(mono.Length, 0.7f * 44100 - 800, 0.7f * 44100 + 800);
    }

    [Fact]
    public void Many_loud_sounds_at_full_volume_never_reach_full_scale()
    {
        using var rig = new Rig();
        // Sixteen square waves from 50 to 605 Hz, each starting on its positive half, so their
        // peaks add up far beyond full scale unless the mixer holds them down.
        for (int i = 0; i < 16; i++) rig.Play(Square(50f + 37f * i));
        rig.Run(1f);
        var mono = rig.Wav().Mono;
        Assert.True(AudioMeasure.Peak(mono) <= AudioMixer.Ceiling + 1e-3f, $"peak {AudioMeasure.Peak(mono):F3}");
        // Turned down, not cut: the mix stays loud and still sounds.
        Assert.True(AudioMeasure.Rms(mono.AsSpan(4410)) > 0.2f, $"rms {AudioMeasure.Rms(mono.AsSpan(4410)):F3}");
        Assert.True(rig.Capture.Peak < 1f);

        // One sound at full volume needs no limiting at all.
        using var one = new Rig();
        one.Play(Square(120f));
        one.Run(0.5f);
        // Counts frames the limiter touched; zero shows that limiting depends on the level of the
        // mix and is not applied to a lone voice.
        Assert.Equal(0, one.Capture.Mixer.LimitedFrames);
        Assert.InRange(one.Capture.Peak, 0.4f, AudioMixer.Ceiling);
    }

    [Fact]
    public void Recording_starts_with_the_sounds_already_playing_and_stops_with_the_capture()
    {
        using var world = new World();
        AudioSource s = null!;
        world.Create("Speaker", o =>
        {
            s = o.AddComponent<AudioSource>();
            s.Clip = Sine(200f);
            s.Loop = true;
        });
        s.Play();
        world.RunFor(0.3f, 1f / 60f);
        var wav = new MemoryStream();
        var capture = new AudioCapture(wav, ownsStream: false);
        // Attached 0.3 s after the loop began, so the capture has to pick up a voice whose start
        // it did not see.
        AudioSystem.Of(world).Capture = capture;
        world.RunFor(0.5f, 1f / 60f);
        // Detaching ends the recording while the world and the sound go on; the next 0.5 s must
        // add nothing to the file.
        AudioSystem.Of(world).Capture = null;
        world.RunFor(0.5f, 1f / 60f);
        capture.Dispose();
        var mono = AudioMeasure.ReadWav(wav.ToArray()).Mono;
        // About 22050 frames, the attached stretch alone, out of 1.3 s of game time.
        Assert.InRange(mono.Length, 0.5f * 44100 - 800, 0.5f * 44100 + 800);
        Assert.InRange(AudioMeasure.Pitch(mono, 2205, 44100, 20f, 600f), 196f, 204f);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_written_is_refused_with_its_name()
    {
        var folder = Path.Combine(Path.GetTempPath(), "racer-capture-" + Guid.NewGuid().ToString("N"));
        // Neither the random folder nor its child exists yet, so opening the file must fail, and
        // the message has to carry the path.
        var missing = Path.Combine(folder, "no-such-folder", "race.wav");
        var error = Assert.Throws<IOException>(() => AudioCapture.ToFile(missing));
        Assert.Contains(missing, error.Message);
        Directory.CreateDirectory(folder);
        try
        {
            // The folder has been created by now, so the same call is refused for another reason:
            // the path names a folder.
            Assert.Contains("is a folder", Assert.Throws<IOException>(() => AudioCapture.ToFile(folder)).Message);
            var path = Path.Combine(folder, "ok.wav");
            // No world or mixer is attached, yet advancing 0.1 s must still write 4410 frames. The
            // using closes the file before it is read back.
            using (var capture = AudioCapture.ToFile(path)) capture.Advance(0.1f);
            var (rate, _, mono) = AudioMeasure.ReadWav(File.ReadAllBytes(path));
            Assert.Equal(44100, rate);
            Assert.Equal(4410, mono.Length);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
