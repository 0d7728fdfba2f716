/*
 * Exercises the race camera, the kit's sounds and the explosion effect inside a small simulated
 * world. Each test builds a KitScene, creates what it needs, and steps the world by hand, so
 * components react only as frames are run and no real time passes. Input set on the scene stays in
 * force across those frames. The camera's view lives in the preference store, outside the world,
 * so its test clears that key before the first camera is made.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class CameraAndAudioTests
{
    [Fact]
    public void The_race_camera_cycles_its_views_follows_the_car_and_remembers_the_choice()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(), kmh: 100f);
        // A view left by an earlier run would otherwise be the starting view, and the Chase check
        // below would fail. It has to go before the camera is created.
        PrefStore.DeleteKey(VX_CarCamera.ViewKey);
        var cam = s.World.Create("Main Camera", o => o.AddComponent<VX_CarCamera>()).GetComponent<VX_CarCamera>()!;
        Assert.Equal(CarCameraView.Chase, cam.view);
        s.Drive(0.5f);
        var carPos = car.Transform.Position;
        // The car was given its speed along +Z, so a smaller Z is behind it.
        Assert.True(cam.Transform.Position.Z < carPos.Z - 4f, "the chase view sits behind the car");
        Assert.True(cam.Transform.Position.Y > carPos.Y + 1f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.9f, "the camera looks down the road");

        var seen = new List<CarCameraView> { cam.view };
        // One tap per view brings the cycle back to its start: the starting view plus four taps
        // gives the five entries expected below.
        for (int i = 0; i < VX_CarCamera.ViewCount; i++)
        {
            s.Input.Tap(InputNames.Camera);
            // The tap is seen only when frames run, so each one gets a few before the view is
            // read.
            s.Drive(0.1f);
            seen.Add(cam.view);
        }
        Assert.Equal(new[] { CarCameraView.Chase, CarCameraView.FarChase, CarCameraView.Bumper, CarCameraView.Cinematic, CarCameraView.Chase }, seen);

        // Two direct calls go from Chase past FarChase to Bumper, without any input.
        cam.ChangeCamera();
        cam.ChangeCamera();
        s.Drive(0.1f);
        Assert.Equal(CarCameraView.Bumper, cam.view);
        Assert.True(cam.Transform.Position.Z > car.Transform.Position.Z, "the bumper view is at the nose");
        Assert.Equal((int)CarCameraView.Bumper, PrefStore.GetInt(VX_CarCamera.ViewKey));
        // A second camera starts in the stored view, which shows that the choice is read back and
        // not just written.
        var next = s.World.Create("Camera 2", o => o.AddComponent<VX_CarCamera>()).GetComponent<VX_CarCamera>()!;
        Assert.Equal(CarCameraView.Bumper, next.view);
        Assert.True(cam.Camera!.FieldOfView > cam.baseFieldOfView, "the view widens with speed");
    }

    /// <summary>
    /// The rows cover a silent looping source, one that plays once and stays, and one that plays
    /// once and removes itself.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    public void New_audio_sources_sit_on_a_named_child_with_the_asked_settings(bool loop, bool playNow, bool destroy)
    {
        using var s = new KitScene(road: false);
        var owner = new SceneObject(s.World, "Owner");
        var clip = VX_VeloraProperties.Instance.buttonClickAudioClip!;
        var src = VX_CreateAudioSource.NewAudioSource(owner, "Horn", 10f, 100f, 0.7f, clip, loop, playNow, destroy);
        Assert.Equal("Horn", src.Object.Name);
        Assert.Same(owner.Transform, src.Transform.Parent);
        Assert.Equal((10f, 100f, 0.7f, loop), (src.MinDistance, src.MaxDistance, src.Volume, src.Loop));
        Assert.Same(clip, src.Clip);
        Assert.Equal(playNow, src.IsPlaying);
        // Running half a second beyond the clip's length gives a one-shot source time to end and
        // its object time to go.
        s.World.RunFor(clip.Length + 0.5f);
        Assert.Equal(destroy, !src.Object.Exists());
    }

    [Fact]
    public void The_kit_sounds_resolve_by_name_and_an_unknown_name_is_none()
    {
        using var s = new KitScene(road: false);
        var kit = VX_VeloraProperties.Instance;
        Assert.NotNull(kit.hornClip);
        Assert.NotNull(kit.sirenClip);
        Assert.NotNull(kit.explosionClip);
        Assert.NotEmpty(kit.gameplayClips);
        // An unknown name gives null and does not throw, so callers have to check the result.
        Assert.Null(KitClips.Find("no-such-sound"));
    }

    [Fact]
    public void An_explosion_goes_off_where_asked_and_clears_itself_away()
    {
        using var s = new KitScene(road: false);
        var at = new Vector3(3f, 0f, 50f);
        var boom = VX_VeloraProperties.Instance.SpawnExplosion(at, Quaternion.Identity);
        Assert.Null(boom.Transform.Parent);
        Assert.Equal(at, boom.Transform.Position);
        Assert.NotNull(boom.GetComponentInChildren<AudioSource>());
        s.World.RunFor(1f);
        Assert.True(boom.Exists());
        // With the second already run this goes a full second past the effect's duration, so the
        // object must be gone by then.
        s.World.RunFor(VX_ExplosionEffect.Duration);
        Assert.False(boom.Exists());
    }

    [Fact]
    public void The_engine_sound_plays_while_the_engine_runs_and_rises_with_the_revs()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design());
        var sound = car.GetComponent<Racer.Kits.Vehicles.CarEngineSound>()!;
        s.Drive(0.1f);
        Assert.True(sound.IsPlaying);
        // Taken before the throttle is touched, so the later pitch is compared with this car's own
        // idle and not with a fixed number.
        float idle = sound.Hz;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Drive(2f);
        Assert.True(sound.Hz > idle * 1.5f, $"{idle:F0} Hz at idle, {sound.Hz:F0} Hz after two seconds of throttle");
        car.KillEngine();
        // The sound follows the engine's state as frames run, so it needs some after the engine is
        // stopped.
        s.Drive(0.1f);
        Assert.False(sound.IsPlaying);
    }
}
