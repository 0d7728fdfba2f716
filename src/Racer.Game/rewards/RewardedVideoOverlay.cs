using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Engine.Video;
using Racer.Game.Race;

using Racer.Game.UI;
namespace Racer.Game.Rewards;

/// <summary>
/// The full-screen picture of a rewarded video: the clip, the seconds left until the reward and a close button.
/// It covers everything beneath it while open. Closing before the end is reported as not completed.
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    public const int SortOrder = 1000;
    public const string SecondsLeftEntry = "ads.video.seconds_left";
    public const string CloseEntry = "ads.video.close";

    private VideoPlayer player = null!;
    private LocalizedText secondsLeft = null!;
    private int shownSeconds = -1;

    public Button CloseButton { get; private set; } = null!;
    public Text SecondsLeftText { get; private set; } = null!;
    public VideoPlayer Player => player;

    /// <summary>Raised once the clip has played to its end.</summary>
    public event Action? Finished;

    /// <summary>Raised when the player closes the video.</summary>
    public event Action? CloseRequested;

    /// <summary>Raised when the clip starts playing.</summary>
    public event Action? Started;

    /// <summary>Builds the overlay canvas as a hidden child of <paramref name="parent"/>.</summary>
    public static RewardedVideoOverlay Build(SceneObject parent)
    {
        var obj = new SceneObject(parent.World, "Rewarded Video Overlay", parent.Transform);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        var overlay = obj.AddComponent<RewardedVideoOverlay>();
        overlay.player = obj.AddComponent<VideoPlayer>();

        var backdrop = Ui.Panel(obj.Transform, "Backdrop", Vector2.Zero, Color.Black);
        backdrop.Rect.Stretch();
        backdrop.RaycastTarget = true;
        var picture = Ui.RawImage(obj.Transform, "Video", overlay.player.Texture, new Vector2(1920f, 1080f));
        picture.Rect.Stretch();
        picture.RaycastTarget = false;

        var badge = Ui.Panel(obj.Transform, "Seconds Left Badge", new Vector2(420f, 76f), Theme.Shade, new Vector2(-720f, 470f));
        overlay.SecondsLeftText = Ui.Text(badge.Transform, "Seconds Left", "", new Vector2(400f, 70f), 38f);
        overlay.SecondsLeftText.Color = Theme.Ink;
        overlay.secondsLeft = overlay.SecondsLeftText.Object.AddComponent<LocalizedText>();

        var close = Kit.Button(obj.Transform, "Close Button", CloseEntry, new Vector2(220f, 76f), new Vector2(820f, 470f), () => { },
            ButtonStyle.Secondary, 36f);
        close.OnClick.AddListener(() => overlay.CloseRequested?.Invoke());
        close.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;
        overlay.CloseButton = close;

        overlay.player.Prepared += _ => overlay.Started?.Invoke();
        overlay.player.LoopPointReached += _ => overlay.Finished?.Invoke();
        obj.SetActive(false);
        return overlay;
    }

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Seconds of the clip still to play (whole seconds, rounded up).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, player.Length - player.Time) - 1e-4f);

    public void Open(VideoClip clip)
    {
        Object.SetActive(true);
        player.Clip = clip;
        player.IsLooping = false;
        player.Play();
        shownSeconds = -1;
        ShowSecondsLeft();
    }

    public void Close()
    {
        player.Stop();
        Object.SetActive(false);
    }

    protected override void Update() => ShowSecondsLeft();

    private void ShowSecondsLeft()
    {
        int left = SecondsLeft;
        if (left == shownSeconds) return;
        shownSeconds = left;
        secondsLeft.SetEntry(SecondsLeftEntry, left);
    }
}
