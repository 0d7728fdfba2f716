/*
 * Runs the splash screen in a small world with three empty scenes and checks when it hands over to
 * the loading scene. A helper builds the splash object with a video player, a sound and the
 * controller; the tests differ in whether a clip is given. Time is advanced in chosen steps, and
 * the active scene and the sound are read between them.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Scenes;
using Racer.Engine.Video;
using Racer.Game.Frontend;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Frontend;

public class SplashTests
{
    private static (SplashSceneController Splash, AudioSource Sound) Splash(GameTestWorld game, VideoClip? clip)
    {
        SplashSceneController splash = null!;
        AudioSource sound = null!;
        game.World.Create("Splash", o =>
        {
            var video = o.AddComponent<VideoPlayer>();
            video.Clip = clip;
            sound = o.AddComponent<AudioSource>();
            sound.Clip = ProceduralClips.Get(ProceduralClips.Click);
            // A looping sound cannot run out before the test looks at IsPlaying.
            sound.Loop = true;
            splash = o.AddComponent<SplashSceneController>();
            splash.VideoPlayer = video;
            splash.AudioSource = sound;
        });
        return (splash, sound);
    }

    [Fact]
    public void The_clip_plays_its_full_length_with_the_sound_a_second_in_then_the_menu_is_asked_for()
    {
        using var game = new GameTestWorld(registerContent: false).WithEmptyScenes(0, 1, 2);
        game.LoadScene(0);
        // The tag is static, so it is reset first; the 2 found at the end must then come from the
        // splash.
        VX_LoadingScene.State.screenTag = 0;
        var (_, sound) = Splash(game, StudioIntro.Create());
        // The sound is due at one second, so it is checked on both sides of that, at 0.9 and 1.2
        // seconds.
        game.World.RunFor(0.9f);
        Assert.False(sound.IsPlaying);
        game.World.RunFor(0.3f);
        Assert.True(sound.IsPlaying);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        // Together with the 1.2 seconds already run, this ends 0.2 seconds after the clip's full
        // length.
        game.World.RunFor(StudioIntro.Length - 1f);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(2, VX_LoadingScene.screenTag);
    }

    [Fact]
    public void A_clip_that_never_prepares_does_not_hold_the_game_at_the_splash()
    {
        using var logs = Log.Capture();
        using var game = new GameTestWorld(registerContent: false).WithEmptyScenes(0, 1, 2);
        game.LoadScene(0);
        // Without a clip the player never becomes ready, so only the controller's timeout can move
        // the game on.
        Splash(game, clip: null);
        game.World.RunFor(SplashSceneController.PrepareTimeout + 1f);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("intro", StringComparison.Ordinal));
    }
}
