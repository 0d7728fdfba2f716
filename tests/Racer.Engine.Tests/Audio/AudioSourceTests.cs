/*
 * Checks how audio sources play, pause, loop, fade and end, by stepping a world's time and
 * comparing each source's position with what the audio device was told. Most tests get their world
 * from Setup, which plugs in a RecordingDevice, and their sources from Source. Positions are
 * compared within a small range, since time advances in whole frames, while the device's calls
 * must match exactly and in order.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent samples at 1000 per second, so the sample count equals the length in milliseconds:
    /// 0.25 s gives 250.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The caller owns the returned world and has to dispose it. The device is put in before any
    /// source exists, so its journal holds the first start as well.
    /// </summary>
    private static (World, RecordingDevice) Setup()
    {
        var world = new World();
        var device = new RecordingDevice();
        AudioSystem.Of(world).Device = device;
        return (world, device);
    }

    private static AudioSource Source(World world, AudioClip clip, bool loop = false)
    {
        // Assigned inside the build callback, which Create runs before it returns; the null never
        // reaches the caller.
        AudioSource s = null!;
        world.Create("Speaker", o =>
        {
            s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
        });
        return s;
    }

    [Fact]
    public void A_one_shot_plays_to_its_end_then_removes_its_object()
    {
        var (world, device) = Setup();
        using var _ = world;
        var camera = world.Create("Main Camera", _ => { });
        var shot = OneShotAudio.Play(camera.Transform, Tone("click", 0.5f));
        var obj = shot.Object;
        Assert.Equal("click", obj.Name);
        Assert.Same(camera.Transform, obj.Transform.Parent);

        // The clip lasts 0.5 s: at 0.45 s it still sounds, and the further 0.1 s takes it past its
        // end.
        world.RunFor(0.45f);
        Assert.True(shot.IsPlaying);
        Assert.True(obj.Exists());
        world.RunFor(0.1f);
        Assert.False(obj.Exists());
        // A clip that runs out by itself is reported to the device as a stop, just as a call to
        // Stop is.
        Assert.Equal(new[] { "start click", "stop click" }, device.Calls);
        Assert.Empty(AudioSystem.Of(world).ActiveSources);
    }

    [Fact]
    public void The_silent_device_still_keeps_time_so_sounds_finish_headless()
    {
        // No device is plugged in here, so the position has to advance by the world's steps alone.
        // The 0.25 s clip is under way at 0.2 s and over at 0.3 s.
        using var world = new World();
        var s = Source(world, Tone("beep", 0.25f));
        s.Play();
        world.RunFor(0.2f);
        Assert.InRange(s.Time, 0.18f, 0.22f);
        world.RunFor(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_loop_wraps_and_plays_on_at_the_pitch_speed_regardless_of_time_scale()
    {
        var (world, _) = Setup();
        using var _w = world;
        // With game time frozen, the source can only move on if it follows unscaled time.
        world.Clock.TimeScale = 0f;
        var s = Source(world, Tone("engine", 1f), loop: true);
        s.Pitch = 2f;
        s.Play();
        world.RunFor(0.75f);   // 1.5 s of clip at double speed
        Assert.True(s.IsPlaying);
        // 1.5 s into a clip of 1 s wraps round to 0.5 s.
        Assert.InRange(s.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_except_those_that_ignore_it()
    {
        var (world, device) = Setup();
        using var _w = world;
        var music = Source(world, Tone("music", 10f));
        var menu = Source(world, Tone("menu", 10f));
        menu.IgnoreListenerPause = true;
        music.Play();
        menu.Play();
        world.RunFor(0.5f);

        // Music stays at 0.5 s through the paused second, while the menu sound goes on to 1.5 s.
        // After the pause music continues from 0.5 s and reaches 1 s.
        AudioSystem.Of(world).Paused = true;
        world.RunFor(1f);
        Assert.InRange(music.Time, 0.45f, 0.55f);
        Assert.InRange(menu.Time, 1.45f, 1.55f);
        Assert.True(music.IsPlaying);

        AudioSystem.Of(world).Paused = false;
        world.RunFor(0.5f);
        Assert.InRange(music.Time, 0.95f, 1.05f);
        // The exempt source gets neither a pause nor a resume call.
        Assert.Equal(new[] { "start music", "start menu", "pause music", "resume music" }, device.Calls);
    }

    [Fact]
    public void Pause_stop_and_disable_end_or_hold_playback()
    {
        var (world, device) = Setup();
        using var _w = world;
        var s = Source(world, Tone("horn", 10f), loop: true);
        s.Play();
        world.RunFor(0.2f);
        s.Pause();
        Assert.False(s.IsPlaying);
        world.RunFor(0.5f);
        s.UnPause();
        // Still about 0.2 s: the half second spent paused does not count.
        Assert.InRange(s.Time, 0.18f, 0.22f);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        s.Play();
        s.Stop();
        // Disabling the source reaches the device as a stop, not a pause, and enabling it again
        // followed by Play gives one new start in all.
        Assert.Equal(new[] { "start horn", "pause horn", "resume horn", "stop horn", "start horn", "stop horn" }, device.Calls);
    }

    [Fact]
    public void Playing_while_being_built_starts_once_enabled_and_no_clip_is_logged_once()
    {
        var (world, device) = Setup();
        using var _w = world;
        world.Create("Music", o =>
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = Tone("theme", 5f);
            // Called while the object is still being built; the start is held back until the
            // source is enabled, and reaches the device once.
            s.Play();
        });
        Assert.Equal(new[] { "start theme" }, device.Calls);

        var empty = Source(world, null!);
        using var log = Log.Capture();
        empty.Play();
        empty.Play();
        // The second Play on the same source adds no further message, so a sound triggered
        // repeatedly cannot flood the log.
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("no clip")));
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void A_new_device_takes_over_the_sounds_under_way_where_they_are()
    {
        var (world, first) = Setup();
        using var _w = world;
        var s = Source(world, Tone("music", 10f), loop: true);
        s.Play();
        world.RunFor(1f);
        var second = new RecordingDevice();
        AudioSystem.Of(world).Device = second;

        // The old device is told to stop and the new one to start, yet the voice handed over
        // stands at 1 s, not at the beginning.
        Assert.Equal(new[] { "start music", "stop music" }, first.Calls);
        Assert.Equal(new[] { "start music" }, second.Calls);
        Assert.InRange(second.Sounding.Values.Single().Time, 0.95f, 1.05f);
    }

    /// <summary>
    /// The fade is linear between MinDistance 10 and MaxDistance 100: at 55 it is (100 - 55) / 90 =
    /// 0.5, so 0.4 becomes 0.2. At 5 the volume is full and at 200 it is zero. A blend of 0.5 mixes
    /// the unfaded and the faded volume: at 200 that is half of 0.4 plus half of 0, giving 0.2.
    /// </summary>
    [Theory]
    // spatial blend, distance, expected volume (source 0.8 × listener 0.5)
    [InlineData(0f, 100f, 0.4f)]
    [InlineData(1f, 5f, 0.4f)]
    [InlineData(1f, 55f, 0.2f)]
    [InlineData(1f, 200f, 0f)]
    [InlineData(0.5f, 200f, 0.2f)]
    public void Volume_is_the_source_times_the_listener_faded_by_distance_for_placed_sounds(float blend, float distance, float expected)
    {
        var (world, device) = Setup();
        using var _w = world;
        AudioSystem.Of(world).Volume = 0.5f;
        world.Create("Ears", o => o.AddComponent<AudioListener>());
        var s = Source(world, Tone("car", 10f));
        s.Volume = 0.8f;
        s.SpatialBlend = blend;
        s.MinDistance = 10f;
        s.MaxDistance = 100f;
        s.Transform.Position = new Vector3(distance, 0, 0);
        s.Play();
        world.Step(1f / 60f);

        var voice = device.Sounding.Values.Single();
        Assert.Equal(expected, voice.Volume, 3);
        // The source lies straight along the X axis from the listener, so a fully placed sound is
        // panned wholly to one side.
        if (blend == 1f && distance < 100f) Assert.Equal(1f, voice.Pan, 3);
    }
}
