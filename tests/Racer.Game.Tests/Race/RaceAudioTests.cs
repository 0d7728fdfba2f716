/*
 * Records the mix of a running race and measures the samples, to check that near misses, crashes
 * and the volume settings can really be heard. Recorded starts a race without music and attaches a
 * capture; a test then drives, notes moments with Now, and finally calls Mono, which closes the
 * recording and returns its samples. Window cuts out the stretch around a noted moment for
 * AudioMeasure to judge.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Tests.Support;

namespace Racer.Game.Tests.Race;

/// <summary>A race with its sound recorded: what the player hears when things happen, at the volumes of the settings.</summary>
public class RaceAudioTests
{
    /// <summary>
    /// Samples a second. It turns seconds into sample positions, so it must equal the rate the
    /// capture writes.
    /// </summary>
    private const int Rate = 44100;

    // A race started and driven at a steady speed, its mix recorded from here on.
    private sealed class Recorded : IDisposable
    {
        private readonly MemoryStream wav = new();

        public Recorded(Action<PreferenceStore>? prefs = null)
        {
            Race = new RaceHarness(scene: 7, prefs: p =>
            {
                // Music would drown the differences being measured. The caller's preferences come
                // after it and may override it.
                p.SetFloat(PrefKeys.MusicVolume, 0f);
                prefs?.Invoke(p);
            }).Started();
            // The race fades its sound in over its first second.
            Race.Play(1.5f);
            // The stream is kept open because Mono reads the bytes after the capture has been
            // disposed.
            Capture = new AudioCapture(wav, ownsStream: false);
            AudioSystem.Of(Race.World).Capture = Capture;
        }

        public RaceHarness Race { get; }
        public AudioCapture Capture { get; }

        /// <summary>Now, in seconds of the recording.</summary>
        public float Now => (float)Capture.Seconds;

        public void Cruise(float seconds, float kmh = 140f)
        {
            // Runs whole frames until the time is reached, so it may last up to a frame longer
            // than asked.
            for (float t = 0f; t < seconds; t += RaceHarness.Frame)
            {
                Race.SetSpeed(kmh);
                Race.World.Step(RaceHarness.Frame);
            }
        }

        /// <summary>
        /// Ends the recording: the capture is detached, then disposed so that the file is complete
        /// before it is read. Call it last, as later sound is not recorded.
        /// </summary>
        public float[] Mono()
        {
            AudioSystem.Of(Race.World).Capture = null;
            Capture.Dispose();
            return AudioMeasure.ReadWav(wav.ToArray()).Mono;
        }

        public void Dispose()
        {
            // Comes a second time when Mono has been called, so disposing a capture twice must do
            // no harm.
            Capture.Dispose();
            Race.Dispose();
        }
    }

    /// <summary>
    /// From and to are seconds of the recording: 1.0 to 1.25 starts at sample 44100 and holds
    /// 11025. A window outside the recording throws.
    /// </summary>
    private static ReadOnlySpan<float> Window(float[] s, float from, float to) =>
        s.AsSpan((int)(from * Rate), (int)((to - from) * Rate));

    [Fact]
    public void A_near_miss_is_heard_as_a_whoosh_over_the_engine()
    {
        using var r = new Recorded();
        r.Race.Drive(0.6f);
        r.Cruise(0.8f);
        // Keeps the time of the first near miss only; null afterwards means that none was counted.
        float? heard = null;
        VX_PlayerHandler.OnNearMiss += (_, _, _) => heard ??= r.Now;
        new NearMissPasser(r.Race, 1).Pass(140f);
        r.Cruise(0.8f);
        var mono = r.Mono();
        Assert.NotNull(heard);
        float t = heard.Value;
        // The quiet window ends 0.2 s before the event, and the other starts 0.1 s after it, so
        // the two do not share the moment of passing.
        float before = AudioMeasure.BrightRms(Window(mono, t - 0.6f, t - 0.2f));
        float during = AudioMeasure.BrightRms(Window(mono, t + 0.1f, t + 0.35f));
        Assert.True(during > before * 2f, $"brightness {before:F4} before the near miss, {during:F4} during its whoosh");
    }

    [Fact]
    public void A_crash_is_heard_as_a_loud_hit_where_the_engine_stops()
    {
        using var r = new Recorded();
        r.Race.Drive();
        r.Cruise(0.8f);
        float t = r.Now;
        var wall = r.Race.World.Create("Hit Object", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            o.AddComponent<BoxCollider>();
        });
        // Three times the minimum for a game over, so the hit is well beyond the limit.
        float hard = VX_VeloraProperties.Instance._minimumCollisionForGameOver * 3f;
        // The collision is handed straight to the player, so its moment and force are exact and t
        // marks the start of the sound.
        r.Race.Player.HandleCollision(new Collision(wall.GetComponent<BoxCollider>()!, new Vector3(0f, 0f, hard * 1000f), Vector3.Zero, Vector3.Zero, Vector3.UnitZ));
        Assert.True(r.Race.Player.crashed);
        r.Race.Play(1.2f);
        var mono = r.Mono();
        float engine = AudioMeasure.Rms(Window(mono, t - 0.5f, t - 0.05f));
        float hit = AudioMeasure.Rms(Window(mono, t, t + 0.15f));
        float enginePeak = AudioMeasure.Peak(Window(mono, t - 0.5f, t - 0.05f)), hitPeak = AudioMeasure.Peak(Window(mono, t, t + 0.3f));
        // The peak must at least double, while the overall loudness need only exceed the engine's,
        // which falls silent at the same moment.
        Assert.True(hitPeak > enginePeak * 2f && hit > engine, $"before the crash rms {engine:F4}, peak {enginePeak:F3}; at it rms {hit:F4}, peak {hitPeak:F3}");
        Assert.True(AudioMeasure.Peak(mono) < 0.99f, $"the crash clips: peak {AudioMeasure.Peak(mono):F3}");
    }

    /// <summary>
    /// The expected share is the master volume times the effects volume, as in 1 times 0.25 for
    /// effects at a quarter.
    /// </summary>
    public static TheoryData<string, float, float, float> Volumes => new()
    {
        // Setting, master, effects, loudness expected against full volume.
        { "full volume", 1f, 1f, 1f },
        { "master at half", 0.5f, 1f, 0.5f },
        { "effects at a quarter", 1f, 0.25f, 0.25f },
        { "master off", 0f, 1f, 0f },
        { "effects off", 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_race_is_as_loud_as_the_volume_settings_say(string setting, float master, float effects, float share)
    {
        // Each measurement plays a fresh race through the same steps, so two results differ only
        // by the volumes.
        float Loudness(float m, float e)
        {
            using var r = new Recorded(p =>
            {
                p.SetFloat(PrefKeys.MasterVolume, m);
                p.SetFloat(HostSettings.EffectsVolumeKey, e);
            });
            // The effects volume was only stored by the preferences; this puts it to use before
            // driving starts.
            SettingsController.ApplyStoredEffectsVolume();
            r.Race.Drive(0.5f);
            r.Cruise(1f, kmh: 120f);
            // Leaves out the first quarter second, 11025 samples, while the car gets going.
            return AudioMeasure.Rms(r.Mono().AsSpan(Rate / 4));
        }

        float full = Loudness(1f, 1f), heard = Loudness(master, effects);
        Assert.True(full > 0.02f, $"full volume is hardly audible: rms {full:F4}");
        // Off must mean exact silence, not merely quiet. Otherwise a tenth either way is allowed,
        // so half volume may measure 0.45 to 0.55 of full.
        if (share == 0f) Assert.True(heard == 0f, $"{setting}: rms {heard:F5}, not silence");
        else Assert.InRange(heard / full, share * 0.9f, share * 1.1f);
    }
}
