/*
 * Checks a car's drive sounds in two ways: one test drives a car in a scene and reads its wind and
 * squeal levels, the other inspects the raw samples of the generated loops. The driving test is
 * one continuous run, so its order matters: the slow wind level is read before the speed is
 * raised, and steering is added last.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Input;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Vehicles;

public class DriveSoundTests
{
    [Fact]
    public void The_wind_rises_with_speed_and_the_tyres_squeal_only_when_steered_hard_at_speed()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(320f, 700f), kmh: 60f);
        var sounds = car.GetComponent<CarDriveSounds>()!;
        s.Drive(0.3f);
        float slowWind = sounds.WindLevel;
        Assert.Equal(0f, sounds.SquealLevel, 2);

        // Setting the velocity directly skips the long acceleration. Dividing by 3.6 turns km/h
        // into m/s, so 250 becomes about 69.4.
        car.Rigid!.Velocity = new Vector3(0f, 0f, 250f / 3.6f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Drive(0.3f);
        Assert.True(sounds.WindLevel > slowWind * 4f, $"wind {slowWind:F3} at 60 km/h, {sounds.WindLevel:F3} at 250");
        Assert.True(sounds.Wind!.IsPlaying);
        Assert.True(sounds.SquealLevel < 0.05f, "the tyres squeal driving straight");

        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Drive(0.6f);
        Assert.True(sounds.SquealLevel > 0.2f, $"no squeal at full lock at {car.speed:F0} km/h");
        Assert.True(sounds.Squeal!.IsPlaying);
    }

    [Theory]
    [InlineData(ProceduralClips.TyreSqueal)]
    [InlineData(ProceduralClips.Wind)]
    public void The_drive_loops_repeat_without_a_click(string name)
    {
        var samples = ProceduralClips.Get(name).Samples;
        float steps = 0f;
        // The largest step between neighbouring samples is the yardstick for the seam, with 5%
        // slack: steps up to 0.100 allow a seam of 0.105.
        for (int i = 1; i < samples.Length; i++) steps = MathF.Max(steps, MathF.Abs(samples[i] - samples[i - 1]));
        // The jump from the last sample back to the first is no bigger than any step inside the clip.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps * 1.05f, $"a seam of {MathF.Abs(samples[0] - samples[^1]):F3} against steps up to {steps:F3}");
    }
}
