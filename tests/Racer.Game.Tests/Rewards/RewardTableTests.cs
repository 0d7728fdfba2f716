/*
 * Checks which reward each kind of video pays and when it pays nothing. A press leaves its choice
 * in the preferences, as a coin flag or a car index, and calls ShowRewardedVideo; the ads manager
 * turns that into one pending reward before the video opens and pays it only on completion. The
 * tests drive this through AdsRig and its video double, then read the wallet, the owned cars, the
 * coin burst and the shown figure.
 */
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Rewards;

namespace Racer.Game.Tests.Rewards;

public class RewardTableTests
{
    public enum Press { WatchAndWin, CoinOffer, RewardCar, MainPageCar }

    // screen, press, watched to the end → coins added, whether car 2 is owned afterwards.
    public static TheoryData<string, Press, bool, int, bool> Table => new()
    {
        { "0", Press.WatchAndWin, true, 3000, false },
        { "0", Press.WatchAndWin, false, 0, false },
        { "0", Press.CoinOffer, true, 10000, false },
        { "0", Press.CoinOffer, false, 0, false },
        { "0", Press.RewardCar, true, 0, true },
        { "0", Press.RewardCar, false, 0, false },
        { "0", Press.MainPageCar, true, 0, true },
        { "0", Press.MainPageCar, false, 0, false },
        { "garage", Press.RewardCar, true, 0, true },
    };

    /// <summary>
    /// Sets up a press as the screens do. The same argument can mean two things: true pays the
    /// small coin reward if its flag is set and the stored car if not, and false does the same with
    /// the coin offer.
    /// </summary>
    private static void Do(AdsRig rig, Press press)
    {
        switch (press)
        {
            case Press.WatchAndWin: PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1); rig.Ads.ShowRewardedVideo(true); break;
            case Press.CoinOffer: PrefStore.SetInt(PrefKeys.IsWatchedOfferCoinAd, 1); rig.Ads.ShowRewardedVideo(false); break;
            case Press.RewardCar: PrefStore.SetInt(PrefKeys.RewardCarIndex, 2); rig.Ads.ShowRewardedVideo(true); break;
            case Press.MainPageCar: PrefStore.SetInt(PrefKeys.RewardCarIndex, 2); rig.Ads.ShowRewardedVideo(false); break;
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_video_pays_its_one_reward_only_when_watched_to_the_end(string screen, Press press, bool watched, int coins, bool car)
    {
        using var rig = new AdsRig(screen, coins: 500);
        // The reward car is the coin videos' stored choice too: a coin video must not also unlock it.
        PrefStore.SetInt(PrefKeys.RewardCarIndex, 2);
        Do(rig, press);
        Assert.Equal(1, rig.Video.Shown);
        Assert.NotNull(rig.Ads.Pending);
        // Both flags must be cleared by the time the video opens; as they are 0 or 1, a sum of
        // zero proves it for both.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.IsWatchedCoinAd) + PrefStore.GetInt(PrefKeys.IsWatchedOfferCoinAd));

        if (watched) rig.Video.Finish(); else rig.Video.CloseEarly();
        // The burst and the counting figure need time to finish before they are compared.
        rig.Play(2.5f);

        Assert.Equal(500 + coins, rig.Coins);
        Assert.Equal(car, rig.Owns(2));
        Assert.Null(rig.Ads.Pending);
        // Only coin rewards send coins flying; a car or an unfinished video leaves the count at
        // zero.
        Assert.Equal(coins > 0 ? VX_Rewarder.BurstSize : 0, rig.Rewarder.Arrived);
        Assert.Equal(Racer.Game.Frontend.Format.Coins(500 + coins), rig.Figure.Value);
    }

    /// <summary>
    /// One index lies below the list and one beyond its end, and each is tried with both arguments,
    /// since both can lead to a car reward.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_reward_car_outside_the_list_is_refused_before_any_video(int index)
    {
        using var rig = new AdsRig();
        PrefStore.SetInt(PrefKeys.RewardCarIndex, index);
        rig.Ads.ShowRewardedVideo(true);
        rig.Ads.ShowRewardedVideo(false);
        Assert.Equal(0, rig.Video.Shown);
        Assert.Equal(500, rig.Coins);
        Assert.Empty(VX_API.UnlockedVehicles());
    }

    /// <summary>
    /// Two refusals on the garage screen: the coin flag is not honoured away from the main menu,
    /// and car 2 is turned down because it is already owned.
    /// </summary>
    [Fact]
    public void Coin_videos_pay_only_on_the_main_menu_and_an_owned_reward_car_is_not_offered()
    {
        using var rig = new AdsRig("garage");
        PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1);
        rig.Ads.ShowRewardedVideo(true);
        Assert.Equal(0, rig.Video.Shown);

        VX_API.UnlockVehice(2);
        PrefStore.SetInt(PrefKeys.RewardCarIndex, 2);
        rig.Ads.ShowRewardedVideo(true);
        Assert.Equal(0, rig.Video.Shown);
        Assert.Equal(500, rig.Coins);
    }

    [Fact]
    public void A_flag_left_by_a_press_without_a_video_never_pays_a_later_video()
    {
        using var rig = new AdsRig();
        rig.Video.Ready = false;
        // This press sets the coin flag but gets no video. The car press below uses the same
        // argument, so a flag still standing would turn it into a coin video: 3500 coins and no
        // car.
        Do(rig, Press.WatchAndWin);
        Assert.Equal(0, rig.Video.Shown);

        rig.Video.Ready = true;
        Do(rig, Press.RewardCar);
        rig.Video.Finish();

        Assert.Equal(500, rig.Coins);
        Assert.True(rig.Owns(2));
    }

    [Fact]
    public void One_video_pays_once_even_when_its_completion_arrives_twice_and_a_second_request_waits()
    {
        using var rig = new AdsRig();
        Do(rig, Press.WatchAndWin);
        // The first video is still open, so this request opens none, and its 10000 coins are not
        // paid later either.
        Do(rig, Press.CoinOffer);
        Assert.Equal(1, rig.Video.Shown);

        // The completion is delivered twice by hand; only the first finds a pending reward, so the
        // coins go from 500 to 3500 and not to 6500.
        rig.Ads.GiftRewarded(true, "completed");
        rig.Ads.GiftRewarded(true, "completed");

        Assert.Equal(3500, rig.Coins);
    }

    [Fact]
    public void A_reward_car_video_tells_the_shop_which_car_it_unlocked_and_the_coin_offer_raises_its_channel()
    {
        using var rig = new AdsRig();
        var unlocked = new List<int>();
        TrafficAdsManager.OnAdWatched += unlocked.Add;
        var paid = new GameEvent("OfferPaid");
        int raised = 0;
        // The invoker sits on the same object as the ads manager, which is where the coin offer
        // finds the event to raise.
        rig.Ads.Object.AddComponent<ScriptableEventInvoker>()._event = paid;
        var listener = new GameEventListener { Event = paid };
        listener.Response.AddListener(() => raised++);
        listener.Enable();

        Do(rig, Press.RewardCar);
        rig.Video.Finish();
        Do(rig, Press.CoinOffer);
        rig.Video.Finish();

        // Each signal belongs to one reward: the coin offer adds no car to the list, and the car
        // video does not raise the event.
        Assert.Equal(new[] { 2 }, unlocked);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_screen_that_says_what_it_wants_hears_back_only_when_the_reward_was_paid()
    {
        using var rig = new AdsRig();
        int paid = 0;

        // Request returns true as soon as the video opens, so the return value says nothing about
        // payment; the paid callback does, and closing early leaves it uncalled.
        Assert.True(rig.Ads.Request(PendingReward.Car(3), paid: () => paid++));
        rig.Video.CloseEarly();
        Assert.True(rig.Ads.Request(PendingReward.OfferCoins, shopAd: false, paid: () => paid++));
        rig.Video.Finish();
        // Cars are counted from zero, so an index equal to the number of cars is the first one
        // past the end and is refused.
        Assert.False(rig.Ads.Request(PendingReward.Car(rig.CarCount), paid: () => paid++));

        Assert.Equal(1, paid);
        Assert.Equal(10500, rig.Coins);
        Assert.False(rig.Owns(3));
    }
}
