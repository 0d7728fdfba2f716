/*
 * Checks a video player that runs a generated studio intro and publishes its frames through a
 * texture. The tests drive it by stepping the world: prepare, play, reach the end, then stop or
 * loop. The last test follows a frame from the player through a raw image into the UI's draw
 * items, where the host picks it up.
 */
using System.Numerics;
using Racer.Engine.UI;
using Racer.Engine.Video;

namespace Racer.Engine.Tests.Video;

public class VideoPlayerTests
{
    private static VideoPlayer Player(World world, bool loop = false)
    {
        VideoPlayer p = null!;
        // The callback runs within Create, so the clip and loop flag are set and p is assigned
        // before the method returns it.
        world.Create("Video", o =>
        {
            p = o.AddComponent<VideoPlayer>();
            p.Clip = StudioIntro.Create("Test Studio");
            p.IsLooping = loop;
        });
        return p;
    }

    [Fact]
    public void Prepare_completes_on_a_later_frame_and_the_intro_plays_its_length_then_stops()
    {
        using var world = new World();
        var player = Player(world);
        var events = new List<string>();
        player.Prepared += _ => events.Add("prepared");
        player.LoopPointReached += _ => events.Add("end");

        player.Prepare();
        // Preparing must not finish inside the call, so a caller has time to subscribe or wait.
        // The single step after it is enough to complete it.
        Assert.False(player.IsPrepared);
        Assert.Null(player.Texture.CurrentFrame);
        world.Step(1f / 60f);
        Assert.True(player.IsPrepared);
        Assert.Equal(StudioIntro.Length, player.Length);

        player.Play();
        world.RunFor(3.9f);
        Assert.True(player.IsPlaying);
        // The two runs bracket the end: still playing after 3.9 seconds, stopped by 4.1, with the
        // time resting on the full length.
        world.RunFor(0.2f);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time);
        Assert.Equal(new[] { "prepared", "end" }, events);
    }

    [Fact]
    public void Play_before_prepare_prepares_first_and_a_looping_video_starts_over()
    {
        using var world = new World();
        var player = Player(world, loop: true);
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        world.RunFor(4.5f);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, ends);
        // Of 4.5 seconds, about 4 go to the first pass, which leaves roughly 0.5 in the second.
        // The range leaves room for the frame spent on preparing.
        Assert.InRange(player.Time, 0.3f, 0.6f);
    }

    [Fact]
    public void A_raw_image_shows_the_frames_the_host_draws_and_they_change_over_time()
    {
        using var world = new World();
        var player = Player(world);
        var raw = world.Create("Screen", o => o.AddComponent<RawImage>(), Ui.Canvas(world, "C").Transform).GetComponent<RawImage>()!;
        raw.Rect.Stretch();
        raw.Texture = player.Texture;
        player.Play();
        world.RunFor(0.5f);
        var early = player.Texture.CurrentFrame!;
        world.RunFor(2f);
        var later = player.Texture.CurrentFrame!;

        // The early frame was held for two more seconds of playback. If the player rewrote its
        // shapes in place, both would be the same and this would fail.
        Assert.NotEqual(early.Shapes, later.Shapes);
        Assert.Contains(later.Shapes, s => s.Kind == VideoShapeKind.Text && s.Text == "Test Studio" && s.Color.A > 0.9f);
        var items = new List<UiDrawItem>();
        UiSystem.Of(world).CollectDrawItems(items);
        var item = items.Single(i => i.Kind == UiDrawKind.Texture);
        Assert.Same(player.Texture, item.Texture);
        Assert.Equal((1280, 720), (item.Texture!.Width, item.Texture.Height));
    }
}
