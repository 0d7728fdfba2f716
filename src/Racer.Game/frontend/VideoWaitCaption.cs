using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>
/// A video button that says when it can pay again: while its purpose's cool-down or daily limit holds, the button is
/// locked and its caption reads "Next video in 12:34" (or tomorrow's time once today's are used up); then it reads
/// its own caption again.
/// </summary>
internal sealed class VideoWaitCaption : Component
{
    public const string WaitEntry = "frontend.video.wait";
    public const string TomorrowEntry = "frontend.video.tomorrow";

    public RewardedVideoPurpose purpose;
    public Button? button;
    public LocalizedText? caption;
    public string readyEntry = "frontend.video.watch";

    private long shown = -1;

    /// <summary>Puts the wait on a button made with a localised caption.</summary>
    public static VideoWaitCaption Attach(Button button, RewardedVideoPurpose purpose)
    {
        var wait = button.Object.AddComponent<VideoWaitCaption>();
        wait.purpose = purpose;
        wait.button = button;
        wait.caption = button.Object.GetComponentInChildren<LocalizedText>();
        if (wait.caption?.Entry is { Length: > 0 } entry) wait.readyEntry = entry;
        return wait;
    }

    protected override void LateUpdate()
    {
        long wait = FrontendAds.SecondsUntilNext(purpose);
        if (wait == shown) return;
        shown = wait;
        if (button is not null) button.Interactable = wait == 0;
        if (caption is null) return;
        if (wait == 0) caption.SetEntry(readyEntry);
        else caption.SetEntry(FrontendAds.LeftToday?.Invoke(purpose) == 0 ? TomorrowEntry : WaitEntry, Clock(wait));
    }

    /// <summary>A wait as "12:34", or "1:02:03" from an hour on.</summary>
    public static string Clock(long seconds) =>
        seconds >= 3600 ? $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}" : $"{seconds / 60}:{seconds % 60:00}";
}
