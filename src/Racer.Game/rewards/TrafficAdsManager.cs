using System.Globalization;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Rewards;

/// <summary>
/// One per screen that offers rewarded videos. A request settles what the video will pay (the screen's coin flag,
/// the race's earnings or the reward car) and clears the coin flags; the completion pays that reward once, and only
/// for a video watched to the end. A request that could pay nothing shows no video.
/// </summary>
public sealed class TrafficAdsManager : Component, IRaceAds
{
    public const string MainMenuTag = "0";
    public const int ShopCoinReward = 3000;
    public const int OfferCoinReward = 10000;

    /// <summary>Which screen this serves; "0" is the main menu, the only screen that pays the coin videos.</summary>
    public string screenTag = MainMenuTag;

    /// <summary>The race-end total; set only on the race-end screen.</summary>
    public Text? totalGold;

    /// <summary>The coin figure rewritten after a coin reward.</summary>
    public Text? currency;

    /// <summary>The main menu's showroom camera, hidden while a video plays.</summary>
    public SceneObject? gameCamera;

    public bool isRewardTaken;
    public AudioSource? audioSource;
    public bool _isShopAd;

    /// <summary>The race's earnings (the sum of its four amounts) on the race-end screen; null before the race ended.</summary>
    public int? raceEarnings;

    private PendingReward? pending;
    private Action? onPaid;
    private IRewardedAds? showing;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action<RewardKind, bool>? VideoWatched;
        public Action<int>? OnAdWatched;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised when a video this screen asked for closes: what it was for and whether it was watched.</summary>
    public static event Action<RewardKind, bool>? VideoWatched { add => State.VideoWatched += value; remove => State.VideoWatched -= value; }

    /// <summary>Raised after a reward car was unlocked, with its index (the shop hides that car's button).</summary>
    public static event Action<int>? OnAdWatched { add => State.OnAdWatched += value; remove => State.OnAdWatched -= value; }

    /// <summary>Raised after the race-end double reward was paid.</summary>
    public event Action? RaceRewardPaid;

    /// <summary>The reward the video on screen will pay, if any.</summary>
    public PendingReward? Pending => pending;

    public bool IsRewardedVideoAvailable => RewardedAds.Current is { IsRewardedVideoReady: true } && RaceDoublePossible;

    public bool IsRewardTaken { get => isRewardTaken; set => isRewardTaken = value; }

    public void RunCoinAnimation() => VX_Rewarder.RaiseRunCoinAnimation();

    private bool RaceDoublePossible => totalGold is null || (!isRewardTaken && raceEarnings is > 0 && !RaceSetup.Multiplayer && VideoAllowance.IsAllowed(RewardKind.RaceDouble));

    /// <summary>The shop's form: the coin video on the main menu, else the race double or the reward car.</summary>
    public void ShowRewardedVideo() => ShowRewardedVideo(true);

    public void ShowRewardedVideo(bool shopAd)
    {
        var reward = shopAd ? ShopReward() : MainPageReward();
        // The flags were set for this press only: a flag left behind never pays on a later video.
        ClearCoinFlags();
        if (reward is { } r) Request(r, shopAd);
    }

    /// <summary>
    /// Asks for a video that pays <paramref name="reward"/>; true when the video started. <paramref name="paid"/> runs
    /// once the reward has been paid (never for a video closed early). The coin flags are cleared: they belong to the
    /// press that set them.
    /// </summary>
    public bool Request(PendingReward reward, bool shopAd = true, Action? paid = null)
    {
        ClearCoinFlags();
        if (pending is not null) { Log.Warning("A rewarded video is already showing."); return false; }
        if (Refusal(reward) is { } why) { Log.Warning(why); return false; }
        var ads = RewardedAds.Current;
        if (ads is not { IsRewardedVideoReady: true }) return false;
        _isShopAd = shopAd;
        pending = reward;
        onPaid = paid;
        showing = ads;
        ads.VideoStarted += VideoStarted;
        if (ads.ShowRewardedVideo(GiftRewarded)) return true;
        Release();
        return false;
    }

    /// <summary>The completion callback: pays the pending reward when <paramref name="status"/> says the video was watched.</summary>
    public void GiftRewarded(bool status, string message)
    {
        var reward = pending;
        var paid = onPaid;
        Release();
        RestoreScreen();
        if (reward is not { } r) { Log.Warning("A rewarded video closed with no reward waiting."); return; }
        Raise(State.VideoWatched, r.Kind, status);
        if (!status) { Log.Info($"The {r.Kind} video was closed early ({message}); no reward."); return; }
        if (!Pay(r)) return;
        try { paid?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A rewarded video's paid action failed"); }
    }

    protected override void OnEnable()
    {
        if (screenTag == MainMenuTag) ClearCoinFlags();
    }

    protected override void OnDestroy()
    {
        Release();
        if (ReferenceEquals(RaceAds.Current, this)) RaceAds.State.Current = null;
    }

    private PendingReward? ShopReward()
    {
        if (PrefStore.GetInt(PrefKeys.IsWatchedCoinAd) == 1)
        {
            if (screenTag == MainMenuTag) return PendingReward.ShopCoins;
            Log.Warning($"Screen '{screenTag}' does not pay the coin video.");
            return null;
        }
        if (totalGold is not null) return PendingReward.RaceDouble(raceEarnings ?? 0);
        return PendingReward.Car(PrefStore.GetInt(PrefKeys.RewardCarIndex));
    }

    private PendingReward? MainPageReward()
    {
        if (PrefStore.GetInt(PrefKeys.IsWatchedOfferCoinAd) == 1)
        {
            if (screenTag == MainMenuTag) return PendingReward.OfferCoins;
            Log.Warning($"Screen '{screenTag}' does not pay the coin offer.");
            return null;
        }
        return PendingReward.Car(PrefStore.GetInt(PrefKeys.RewardCarIndex));
    }

    private string? Refusal(PendingReward reward)
    {
        if (VideoAllowance.Refusal(reward.Kind) is { } wait) return wait;
        switch (reward.Kind)
        {
            case RewardKind.ShopCoins or RewardKind.OfferCoins when screenTag != MainMenuTag:
                return $"Screen '{screenTag}' does not pay coin videos.";
            case RewardKind.RaceDouble when totalGold is null:
                return "Only the race-end screen doubles earnings.";
            case RewardKind.RaceDouble when isRewardTaken:
                return "This race's earnings were already doubled.";
            case RewardKind.RaceDouble when reward.Coins <= 0 || RaceSetup.Multiplayer:
                return "This race has no earnings to double.";
            case RewardKind.Car:
                int count = VX_PlayerCars.Instance?.cars.Length ?? 0;
                if ((uint)reward.CarIndex >= (uint)count) return $"Reward car index {reward.CarIndex} is not in the car list ({count} cars); no video.";
                if (VX_API.OwnedVehicle(reward.CarIndex)) return $"Reward car {reward.CarIndex} is already owned; no video.";
                return null;
            default:
                return null;
        }
    }

    // False when nothing could be paid after all.
    private bool Pay(PendingReward reward)
    {
        if (!PayOnce(reward)) return false;
        VideoAllowance.Record(reward.Kind);
        return true;
    }

    private bool PayOnce(PendingReward reward)
    {
        int previous = VX_API.GetCurrency();
        switch (reward.Kind)
        {
            case RewardKind.ShopCoins:
            case RewardKind.OfferCoins:
                VX_API.AddCurrency(reward.Coins);
                if (reward.Kind == RewardKind.OfferCoins) GetComponent<ScriptableEventInvoker>()?.Raise();
                break;
            case RewardKind.RaceDouble:
                if (isRewardTaken) return false;
                isRewardTaken = true;
                VX_API.AddCurrency(reward.Coins);
                ShowDoubledTotal(reward.Coins * 2);
                break;
            case RewardKind.Car:
                if (Refusal(reward) is { } why) { Log.Warning(why); return false; }
                VX_API.UnlockVehice(reward.CarIndex);
                Raise(State.OnAdWatched, reward.CarIndex);
                return true;
        }
        VX_Rewarder.RaiseRunCoinAnimation();
        VX_Rewarder.RaiseUpdateCurrency(previous);
        if (currency is not null) currency.Value = Racer.Game.Frontend.Format.Coins(VX_API.GetCurrency());
        if (reward.Kind == RewardKind.RaceDouble) RaceRewardPaid?.Invoke();
        return true;
    }

    private void ShowDoubledTotal(int total)
    {
        if (totalGold is null) return;
        totalGold.Value = total.ToString(CultureInfo.InvariantCulture);
        // A total still counting up would end on the old figure; count up to the new one instead.
        if (totalGold.GetComponent<VX_UICountAnimation>() is { IsCounting: true } count) count.GetNumber();
    }

    private void ClearCoinFlags()
    {
        if (PrefStore.GetInt(PrefKeys.IsWatchedCoinAd) != 0) PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 0);
        if (PrefStore.GetInt(PrefKeys.IsWatchedOfferCoinAd) != 0) PrefStore.SetInt(PrefKeys.IsWatchedOfferCoinAd, 0);
    }

    private void VideoStarted()
    {
        if (screenTag != MainMenuTag) return;
        audioSource?.Pause();
        gameCamera?.SetActive(false);
    }

    private void RestoreScreen()
    {
        if (screenTag != MainMenuTag) return;
        if (audioSource is not null) audioSource.UnPause();
        gameCamera?.SetActive(true);
    }

    private void Release()
    {
        pending = null;
        onPaid = null;
        if (showing is not null) showing.VideoStarted -= VideoStarted;
        showing = null;
    }

    private static void Raise<T>(Action<T>? handler, T value)
    {
        try { handler?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "A rewarded video listener failed"); }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        try { handler?.Invoke(a, b); }
        catch (Exception e) { Log.Exception(e, "A rewarded video listener failed"); }
    }
}
