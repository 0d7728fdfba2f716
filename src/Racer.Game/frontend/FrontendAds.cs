using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>
/// Where the front end meets the rewarded-video service. While <see cref="RewardedVideoRequest"/> is null no video
/// button shows. The service calls <see cref="RewardPaid"/> once a video's reward has been paid.
/// </summary>
internal static class FrontendAds
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public Func<RewardedVideoPurpose, long>? WaitSeconds;
        public Func<RewardedVideoPurpose, int>? LeftToday;
        public Action<RewardedVideoPurpose>? RewardedVideoRequest;
        public Func<bool>? IsVideoReady;
        public Action<RewardedVideoPurpose>? Paid;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Shows a rewarded video for a purpose whose keys the front end has already written.</summary>
    public static Action<RewardedVideoPurpose>? RewardedVideoRequest => State.RewardedVideoRequest;

    /// <summary>Whether a video can be asked for now; null means whenever a request hook is set.</summary>
    public static Func<bool>? IsVideoReady => State.IsVideoReady;

    public static bool VideoAvailable => RewardedVideoRequest is not null && (IsVideoReady?.Invoke() ?? true);

    /// <summary>Seconds until a video for that purpose may pay again (its cool-down or daily limit); null is always 0.</summary>
    public static Func<RewardedVideoPurpose, long>? WaitSeconds => State.WaitSeconds;

    /// <summary>Videos for that purpose that may still pay today; null means no limit.</summary>
    public static Func<RewardedVideoPurpose, int>? LeftToday => State.LeftToday;

    public static long SecondsUntilNext(RewardedVideoPurpose purpose) => WaitSeconds?.Invoke(purpose) ?? 0;

    /// <summary>Raised after a reward has been paid, with its purpose.</summary>
    public static event Action<RewardedVideoPurpose>? Paid { add => State.Paid += value; remove => State.Paid -= value; }

    /// <summary>Asks for a video; false when no service can show one.</summary>
    public static bool Request(RewardedVideoPurpose purpose)
    {
        if (!VideoAvailable || SecondsUntilNext(purpose) > 0) return false;
        RewardedVideoRequest!(purpose);
        return true;
    }

    /// <summary>
    /// Called by the video service when the reward is paid. A timed offer's cool-down starts only here, so a video
    /// that was closed early or failed leaves the offer on display.
    /// </summary>
    public static void RewardPaid(RewardedVideoPurpose purpose)
    {
        if (purpose is RewardedVideoPurpose.OfferCoins or RewardedVideoPurpose.OfferRewardCar)
        {
            OfferClock.StartCoolDown(PrefKeys.OfferClickedTime);
            Racer.Engine.Prefs.PrefStore.SetInt(PrefKeys.ActiveOffer, 0);
        }
        State.Paid?.Invoke(purpose);
    }
}
