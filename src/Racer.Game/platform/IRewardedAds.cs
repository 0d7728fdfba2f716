namespace Racer.Game.Platform;

/// <summary>
/// The rewarded-video service. A video is shown only when a player's button asks for one; its completion callback says
/// whether it was watched to the end and runs on the game loop. The life-cycle events run there too.
/// </summary>
internal interface IRewardedAds
{
    AdsConsent Consent { get; }

    /// <summary>Records the player's choice; with consent refused no video is ever ready.</summary>
    void SetConsent(bool granted);

    bool IsInitialised { get; }

    /// <summary>Starts loading videos (once consent is given).</summary>
    void Initialise();

    /// <summary>Whether a video can be shown now.</summary>
    bool IsRewardedVideoReady { get; }

    /// <summary>Whether a video is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>
    /// Shows a video when one is ready and calls <paramref name="onClosed"/> once when it closes, with true only for a
    /// video watched to the end. Returns false (and never calls back) when no video is ready.
    /// </summary>
    bool ShowRewardedVideo(Action<bool, string> onClosed);

    event Action<bool>? AvailabilityChanged;
    event Action? VideoOpened;
    event Action? VideoStarted;
    event Action? VideoEnded;
    event Action? VideoClosed;
}
