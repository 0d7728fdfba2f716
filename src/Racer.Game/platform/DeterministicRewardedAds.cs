namespace Racer.Game.Platform;

/// <summary>
/// A rewarded-video service driven by its caller: a video is ready when <see cref="Ready"/> says so, and the one on
/// screen ends only when <see cref="Finish"/> (watched to the end) or <see cref="CloseEarly"/> is called.
/// </summary>
public sealed class DeterministicRewardedAds : IRewardedAds
{
    private Action<bool, string>? onClosed;
    private bool ready = true;

    public AdsConsent Consent { get; private set; } = AdsConsent.Granted;
    public bool IsInitialised { get; private set; } = true;

    /// <summary>Whether a video would be ready once consent is given and nothing is showing.</summary>
    public bool Ready
    {
        get => ready;
        set
        {
            bool was = IsRewardedVideoReady;
            ready = value;
            if (was != IsRewardedVideoReady) AvailabilityChanged?.Invoke(IsRewardedVideoReady);
        }
    }

    public bool IsRewardedVideoReady => ready && IsInitialised && Consent == AdsConsent.Granted && onClosed is null;
    public bool IsShowing => onClosed is not null;

    /// <summary>How many videos were started.</summary>
    public int Shown { get; private set; }

    public event Action<bool>? AvailabilityChanged;
    public event Action? VideoOpened;
    public event Action? VideoStarted;
    public event Action? VideoEnded;
    public event Action? VideoClosed;

    public void SetConsent(bool granted) => Consent = granted ? AdsConsent.Granted : AdsConsent.Refused;

    public void Initialise() => IsInitialised = true;

    public bool ShowRewardedVideo(Action<bool, string> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsRewardedVideoReady) return false;
        this.onClosed = onClosed;
        Shown++;
        VideoOpened?.Invoke();
        VideoStarted?.Invoke();
        return true;
    }

    public void Finish() => Close(true);

    public void CloseEarly() => Close(false);

    private void Close(bool completed)
    {
        var callback = onClosed ?? throw new InvalidOperationException("No video is showing.");
        onClosed = null;
        if (completed) VideoEnded?.Invoke();
        VideoClosed?.Invoke();
        callback(completed, completed ? "completed" : "closed early");
    }
}
