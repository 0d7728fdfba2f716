using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Platform;

namespace Racer.Game.Rewards;

/// <summary>
/// The game's own rewarded-video service. Once initialised with consent it loads a video: after the ready delay the
/// attempt finds one with the fill rate's chance, or tries again after another delay. Showing plays the clip on a
/// full-screen overlay; the completion callback says whether the player watched it to the end. Timing runs on real
/// time, so a paused game still plays its video.
/// </summary>
public sealed class LocalRewardedAds : Component, IRewardedAds
{
    private AdsSettings settings = new();
    private Random random = new();
    private RewardedVideoOverlay? overlay;
    private Action<bool, string>? onClosed;
    private float untilLoaded = -1f;
    private bool loaded;

    public AdsSettings Settings
    {
        get => settings;
        set
        {
            if (value.Problem() is { } problem) throw new ArgumentException(problem, nameof(value));
            settings = value;
            random = value.Deterministic ? new Random(value.Seed) : new Random();
        }
    }

    public AdsConsent Consent { get; private set; } = AdsConsent.Unknown;
    public bool IsInitialised { get; private set; }
    public bool IsRewardedVideoReady => loaded && !IsShowing && IsInitialised && Consent == AdsConsent.Granted;
    public bool IsShowing => onClosed is not null;

    /// <summary>Whether a load attempt is under way.</summary>
    public bool IsLoading => untilLoaded >= 0f;

    /// <summary>The overlay, built when the service wakes.</summary>
    public RewardedVideoOverlay Overlay => overlay ?? throw new InvalidOperationException("The ads service has not woken yet.");

    public event Action<bool>? AvailabilityChanged;
    public event Action? VideoOpened;
    public event Action? VideoStarted;
    public event Action? VideoEnded;
    public event Action? VideoClosed;

    protected override void Awake()
    {
        // The overlay opens from a click, inside the engine's systems, which cannot add one then: make its texts' now.
        Racer.Engine.Localisation.LocalisationService.Of(World);
        overlay = RewardedVideoOverlay.Build(Object);
        overlay.Started += () => Raise(VideoStarted, "started");
        overlay.Finished += () => Close(completed: true);
        overlay.CloseRequested += () => Close(completed: overlay.Player.Time >= overlay.Player.Length);
    }

    public void SetConsent(bool granted)
    {
        Consent = granted ? AdsConsent.Granted : AdsConsent.Refused;
        if (!granted)
        {
            untilLoaded = -1f;
            SetLoaded(false);
        }
        else if (IsInitialised) LoadNext();
    }

    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Log.Info(Consent == AdsConsent.Granted ? "Rewarded videos are on." : "Rewarded videos are off: no consent.");
        if (Consent == AdsConsent.Granted) LoadNext();
    }

    public bool ShowRewardedVideo(Action<bool, string> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (!IsRewardedVideoReady) return false;
        SetLoaded(false);
        this.onClosed = onClosed;
        Raise(VideoOpened, "opened");
        Overlay.Open(PromoClip.Create(settings.ClipLength));
        return true;
    }

    protected override void Update()
    {
        if (untilLoaded < 0f || IsShowing) return;
        untilLoaded -= World.Clock.UnscaledDeltaTime;
        if (untilLoaded > 0f) return;
        untilLoaded = -1f;
        if (random.NextDouble() < settings.FillRate) SetLoaded(true);
        else
        {
            Log.Info("No rewarded video was found; trying again.");
            LoadNext();
        }
    }

    private void LoadNext()
    {
        if (loaded || IsShowing || Consent != AdsConsent.Granted) return;
        untilLoaded = settings.ReadyDelay;
    }

    private void Close(bool completed)
    {
        var callback = onClosed;
        if (callback is null) return;
        onClosed = null;
        Overlay.Close();
        if (completed) Raise(VideoEnded, "ended");
        Raise(VideoClosed, "closed");
        try { callback(completed, completed ? "completed" : "closed early"); }
        catch (Exception e) { Log.Exception(e, "A rewarded video's completion failed"); }
        LoadNext();
    }

    private void SetLoaded(bool value)
    {
        bool was = IsRewardedVideoReady;
        loaded = value;
        if (was != IsRewardedVideoReady) Raise(AvailabilityChanged, IsRewardedVideoReady);
    }

    private void Raise(Action? handler, string what)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"A rewarded video {what} listener failed"); }
    }

    private void Raise(Action<bool>? handler, bool value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "A rewarded video availability listener failed"); }
    }
}
