/*
 * Builds the animated part of the gallery in a single pass: Build lays out the images and texts,
 * then hands them to whatever keeps them moving. The nitro bar, the dial and the notice are driven
 * by Loop, a tween that restarts itself in the opposite direction. The coin counter runs on a
 * UiAnimator and the video on its player's own events. The caption, bar and dial belong to the
 * panel, while the notice, coins and video hang from the canvas.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Tweening;
using Racer.Engine.UI;
using Racer.Engine.Video;

using Racer.Game.UI;
namespace Racer.Game.Gallery;

/// <summary>The gallery's moving parts: a nitro bar and a dial on a looping tween, a fading notice, a coin count-up.</summary>
internal static class GalleryMotion
{
    private static readonly Color Accent = new(0.98f, 0.62f, 0.12f);

    public static void Build(Transform panel, Transform canvas)
    {
        GalleryWidgets.Label(panel, "Tween Caption", "gallery.tween", 40f, 966f, 560f, 34f, 24f).Color = Theme.Muted;
        var track = Ui.Image(panel, "Nitro Track", "rounded", new Vector2(600f, 14f));
        track.Color = new Color(1f, 1f, 1f, 0.15f);
        GalleryWidgets.Place(track.Rect, 40f, 1000f);
        var bar = Ui.Image(panel, "Nitro Bar", "rounded", new Vector2(600f, 14f));
        bar.Color = new Color(0.25f, 0.75f, 1f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Same size and corner as the track, so the faint track shows wherever the bar is not
        // filled.
        GalleryWidgets.Place(bar.Rect, 40f, 1000f);

        var dialBack = Ui.Image(panel, "Dial Back", "circle", new Vector2(56f, 56f));
        dialBack.Color = new Color(1f, 1f, 1f, 0.12f);
        GalleryWidgets.Place(dialBack.Rect, 690f, 958f);
        var dial = Ui.Image(panel, "Dial", null, new Vector2(56f, 56f));
        dial.Color = Accent;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        GalleryWidgets.Place(dial.Rect, 690f, 958f);

        // One tween feeds both fills, so the bar and the dial stay in step.
        Loop(f =>
        {
            bar.FillAmount = f;
            dial.FillAmount = f;
        }, 0f, 1f);

        // Top right, over the 3D view: a notice that fades in and out, and a coin counter that counts up.
        var notice = Ui.Image(canvas, "Notice", "rounded", new Vector2(420f, 80f));
        notice.Color = new Color(0.07f, 0.08f, 0.11f, 0.8f);
        notice.Rect.SetAnchor(new Vector2(1f, 1f));
        notice.Rect.Pivot = new Vector2(1f, 1f);
        notice.Rect.AnchoredPosition = new Vector2(-40f, -40f);
        var fade = notice.Object.AddComponent<AlphaGroup>();
        var noticeText = GalleryWidgets.Label(notice.Transform, "Notice Text", "gallery.notice", 0f, 0f, 420f, 80f, 30f);
        noticeText.Rect.Stretch();
        noticeText.Alignment = TextAnchor.MiddleCenter;
        Loop(a => fade.Alpha = a, 0.15f, 1f);

        var coins = Ui.Text(canvas, "Coins", "0", new Vector2(420f, 70f), 44f);
        // The right-hand column is stacked by hand: the notice covers 40 to 120 down, the coins
        // 140 to 210 and the video starts at 230, so a change of height means moving what is below
        // it.
        coins.Rect.SetAnchor(new Vector2(1f, 1f));
        coins.Rect.Pivot = new Vector2(1f, 1f);
        coins.Rect.AnchoredPosition = new Vector2(-40f, -140f);
        coins.Alignment = TextAnchor.MiddleRight;
        coins.Bold = true;
        coins.Color = Accent;
        var count = coins.Object.AddComponent<UiAnimator>();
        count.CountText = coins;
        count.CountStart = 0f;
        count.CountTarget = 12500f;
        count.CountDuration = 2.5f;
        count.Play(UiAnimator.CountUp);

        // A video player: the studio intro, looping, in a raw image under the counter.
        var screen = Ui.Rect(canvas, "Intro Video", new Vector2(384f, 216f));
        screen.SetAnchor(new Vector2(1f, 1f));
        screen.Pivot = new Vector2(1f, 1f);
        screen.AnchoredPosition = new Vector2(-40f, -230f);
        var picture = screen.Object.AddComponent<RawImage>();
        var player = screen.Object.AddComponent<VideoPlayer>();
        player.Clip = StudioIntro.Create();
        player.IsLooping = true;
        picture.Texture = player.Texture;
        // Subscribed before Prepare is called, so the handler is in place even if preparation
        // finishes within that call.
        player.Prepared += p => p.Play();
        player.Prepare();
    }

    // Back and forth forever, in real time so a paused game still shows it.
    private static void Loop(Action<float> step, float from, float to)
    {
        // Each leg lasts 1.6 s and starts the next with its ends swapped: 0 to 1, then 1 to 0, a
        // full cycle of 3.2 s.
        Tweens.Value(from, to, 1.6f, step, Ease.InOutCirc).SetUnscaled().OnComplete(() => Loop(step, to, from));
    }
}
