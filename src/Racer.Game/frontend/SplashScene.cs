/*
 * Assembles the splash: a camera, a canvas with a black backing and a full-size picture, and one
 * object carrying the video player, the sound and the SplashSceneController that runs them in
 * sequence and then moves on to the menu.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Engine.Video;
using Racer.Game.Frontend;

namespace Racer.Game.Frontend;

/// <summary>Build index 0: the studio clip on a black screen with its sound.</summary>
public static class SplashScene
{
    public const int BuildIndex = 0;
    public const string Name = "Splash";

    public static void Build(World world)
    {
        StartupScenes.Camera(world);
        var canvas = Ui.Canvas(world, "Splash Canvas");
        var black = Ui.Panel(canvas.Transform, "Black", Vector2.Zero, Color.Black);
        black.Rect.Stretch();
        // Has no texture yet; the controller assigns the video's once the clip is prepared, and
        // never does if preparation times out.
        var picture = Ui.RawImage(canvas.Transform, "Intro Picture", null, new Vector2(1920f, 1080f));
        picture.Rect.Stretch();
        world.Create("Splash", o =>
        {
            var video = o.AddComponent<VideoPlayer>();
            video.Clip = StudioIntro.Create();
            var sound = o.AddComponent<AudioSource>();
            sound.Clip = ProceduralClips.Get(ProceduralClips.Purchase);
            var splash = o.AddComponent<SplashSceneController>();
            splash.RawImage = picture;
            splash.VideoPlayer = video;
            splash.AudioSource = sound;
        });
        StartupScenes.UpdatePanel(canvas.Transform);
    }
}
