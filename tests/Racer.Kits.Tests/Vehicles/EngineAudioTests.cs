/*
 * Tests the car's sound by analysing the mixed output instead of the values sent to the audio
 * system. Record drives a scene with a capture attached and returns the samples together with a
 * per-frame log of gear, requested frequency and speed. The tests then look up the same moment in
 * both, which works only while the log's time and the recording's time start together and advance
 * at the same rate. Pitch and loudness come from AudioMeasure.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Input;
using Racer.Kits.Vehicles;
using Racer.Tests.Support;

namespace Racer.Kits.Tests.Vehicles;

/// <summary>Drives a car with its sound recorded and measures the recording.</summary>
public class EngineAudioTests
{
    /// <summary>
    /// Seconds per driven frame. The log's times are built from it, so it must match the step that
    /// Drive uses, or log and recording drift apart.
    /// </summary>
    private const float Frame = 0.02f;

    private sealed record Moment(float Time, int Gear, float Hz, float Kmh);

    // Records the world's mix while driving; each frame notes the gear and what the engine asked for.
    private static (float[] Mono, int Rate, List<Moment> Log) Record(KitScene s, CarController car, float seconds, Action<int>? eachFrame = null)
    {
        var wav = new MemoryStream();
        var sound = car.GetComponent<CarEngineSound>()!;
        var log = new List<Moment>();
        // The stream is kept open because it is read after the capture has been disposed at the
        // end of this block.
        using (var capture = new AudioCapture(wav, ownsStream: false))
        {
            AudioSystem.Of(s.World).Capture = capture;
            int frame = 0;
            s.Drive(seconds, () =>
            {
                // The callback gets a frame index from 0 and runs before the log entry; the first
                // entry is stamped 0.02 s.
                eachFrame?.Invoke(frame);
                log.Add(new Moment(++frame * Frame, car.currentGear, sound.Hz, car.speed));
            });
            // Detaches the capture before it is disposed, so the world holds no reference to a
            // closed one.
            AudioSystem.Of(s.World).Capture = null;
        }
        var (rate, _, mono) = AudioMeasure.ReadWav(wav.ToArray());
        return (mono, rate, log);
    }

    // What the engine asked for over the measured window (it starts at the moment and lasts about 60 ms).
    private static float HzAt(List<Moment> log, float time) => log.First(m => m.Time >= time + 0.03f).Hz;

    /// <summary>
    /// Turns a time into a sample index and searches for the fundamental between 25 and 400 Hz
    /// only.
    /// </summary>
    private static float PitchAt(float[] mono, int rate, float time) => AudioMeasure.Pitch(mono, (int)(time * rate), rate, 25f, 400f);

    [Fact]
    public void The_engine_note_follows_the_revs_rising_through_each_gear_and_falling_at_each_upshift()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(topSpeed: 260f, torque: 700f));
        s.Input.SetAxis(InputNames.Vertical, 1f);
        var (mono, rate, log) = Record(s, car, 9f);

        // Wherever the revs hold steady, the recording's fundamental is the firing frequency the engine asked for.
        int measured = 0, matched = 0;
        // Samples every fifth frame, or 0.1 s, and keeps ten frames clear at both ends so the
        // look-ahead and the audio window stay inside the recording.
        for (int i = 10; i < log.Count - 10; i += 5)
        {
            // Skips moments where the requested pitch moves more than 4 % within four frames,
            // since one pitch cannot describe such a window.
            if (MathF.Abs(log[i + 4].Hz - log[i].Hz) > log[i].Hz * 0.04f) continue;
            float heard = PitchAt(mono, rate, log[i].Time);
            measured++;
            // Compares with the request two frames in, near the middle of the window. At 100 Hz
            // the heard pitch must be within 6 Hz.
            if (MathF.Abs(heard - log[i + 2].Hz) < log[i + 2].Hz * 0.06f) matched++;
        }
        Assert.True(measured > 30, $"only {measured} steady moments");
        Assert.True(matched >= measured * 0.9f, $"the note matched the revs at {matched} of {measured} moments");

        // Finds frames where the gear went up from a forward gear; the first engagement from 0 is
        // not an upshift.
        var shifts = Enumerable.Range(1, log.Count - 1).Where(i => log[i].Gear > log[i - 1].Gear && log[i - 1].Gear > 0).ToList();
        Assert.True(shifts.Count >= 2, $"{shifts.Count} upshifts in 9 s, top gear {log[^1].Gear} at {log[^1].Kmh:F0} km/h");
        foreach (int at in shifts.Take(3))
        {
            int gear = log[at].Gear;
            float before = PitchAt(mono, rate, log[at].Time - 0.12f);
            float after = PitchAt(mono, rate, log[at].Time + 0.2f);
            // The fall is judged as a ratio: a request from 200 to 140 Hz gives 0.70, and the
            // heard ratio must be within 0.05 of that.
            float asked = HzAt(log, log[at].Time + 0.2f) / HzAt(log, log[at].Time - 0.12f);
            Assert.True(after < before * 0.92f && MathF.Abs(after / before - asked) < 0.05f,
                $"shift into {gear}: {before:F0} Hz before, {after:F0} Hz after, a fall to {asked:P0} asked");
            // The clutch is heard: the note dips in loudness as it falls.
            float held = AudioMeasure.Rms(mono.AsSpan((int)((log[at].Time - 0.12f) * rate), rate / 10));
            float dip = AudioMeasure.Rms(mono.AsSpan((int)((log[at].Time + 0.01f) * rate), rate / 16));
            Assert.True(dip < held * 0.75f, $"shift into {gear}: rms {held:F4} before, {dip:F4} in the shift");
            // And climbs again through the new gear.
            int end = log.FindIndex(at, m => m.Gear != gear);
            if (end < 0) end = log.Count - 1;
            // A gear held under 0.8 s leaves too little time between the early and late readings
            // to show a rise.
            if (log[end].Time - log[at].Time < 0.8f) continue;
            float late = PitchAt(mono, rate, log[end].Time - 0.2f);
            float rise = HzAt(log, log[end].Time - 0.2f) / HzAt(log, log[at].Time + 0.2f);
            Assert.True(late > after * 1.08f && MathF.Abs(late / after - rise) < 0.05f,
                $"gear {gear}: {after:F0} Hz early, {late:F0} Hz late, a rise to {rise:P0} asked");
        }
    }

    [Fact]
    public void The_engine_at_full_throttle_and_full_volume_does_not_clip()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(topSpeed: 320f, torque: 900f));
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Full steering adds the tyres to the engine, so the peak is taken with more sounds
        // playing at once.
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        var (mono, _, _) = Record(s, car, 4f);
        float peak = AudioMeasure.Peak(mono);
        Assert.True(peak < 0.99f, $"peak {peak:F3}");
        // A silent recording would pass the peak check, so a minimum loudness is required too.
        Assert.True(AudioMeasure.Rms(mono) > 0.05f, $"hardly audible: rms {AudioMeasure.Rms(mono):F3}");
    }

    [Fact]
    public void Wind_grows_with_speed_and_the_tyres_are_heard_when_they_slide()
    {
        // The engine off, so only the drive's own sounds are left; each take holds its speed.
        float Take(float kmh, float steer, Func<float[], float> measure)
        {
            using var s = new KitScene();
            var car = s.Car(KitScene.Design(topSpeed: 320f), kmh: kmh);
            car.KillEngine();
            s.Input.SetAxis(InputNames.Horizontal, steer);
            // The velocity is set again each frame along the car's nose, which stops drag or
            // sliding from changing the speed being compared.
            var (mono, rate, _) = Record(s, car, 1.2f, _ => car.Rigid!.Velocity = car.Transform.Forward * (kmh / 3.6f));
            // Drops the first half second, where sounds are still building up, and measures the
            // remaining 0.7 s.
            return measure(mono.AsSpan(rate / 2).ToArray());
        }

        float slow = Take(60f, 0f, m => AudioMeasure.Rms(m)), fast = Take(250f, 0f, m => AudioMeasure.Rms(m));
        Assert.True(fast > slow * 4f && fast > 0.02f, $"wind rms {slow:F4} at 60 km/h, {fast:F4} at 250");

        // Both takes run at 160 km/h and differ only in steering, so the wind is alike and the
        // added high-frequency sound comes from the tyres.
        float straight = Take(160f, 0f, m => AudioMeasure.BrightRms(m)), sliding = Take(160f, 1f, m => AudioMeasure.BrightRms(m));
        Assert.True(sliding > straight * 3f, $"high-frequency rms {straight:F4} straight, {sliding:F4} at full lock");
    }
}
