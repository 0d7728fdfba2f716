/*
 * Checks the cool-down and the daily limit of rewarded videos against a clock that the tests move
 * by hand. The rig's setup points the offer clock at a field and sets small limits; the tests then
 * play videos through the rig and ask VideoAllowance how long the wait is and how many are left.
 * Playing frames does not move that clock, so waits change only where a test changes the field.
 * The last two tests follow the same limits out to the shop button's caption and to the race-end
 * double.
 */
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Rewards;
using Racer.Game.UI;

namespace Racer.Game.Tests.Rewards;

public class VideoLimitTests
{
    // Noon UTC on some day: the day turns over 12 hours on.
    private long now = 1_800_000_000 / 86400 * 86400 + 43200;

    // The clock and the limits of these tests, in the rig's world.
    private AdsRig Rig(string screenTag = TrafficAdsManager.MainMenuTag) => new(screenTag, coins: 0, setup: () =>
    {
        // The lambda reads the field at each call, so a later change to it moves the clock without
        // a new setup.
        OfferClock.State.Now = () => now;
        // Cool-downs are in minutes: a coin video every 30, two a day; a race double every 10, one
        // a day.
        VideoAllowance.State.Settings = new AdsSettings { CoinVideo = new VideoLimit(30, 2), RaceDoubleVideo = new VideoLimit(10, 1) };
    });

    /// <summary>
    /// Tries to watch one coin video to its end. A refusal is seen by the count of shown videos
    /// staying the same, and gives false; otherwise the video is finished and a few frames run so
    /// the reward is paid before the caller looks at the coins.
    /// </summary>
    private static bool WatchCoinVideo(AdsRig rig)
    {
        PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1);
        int shown = rig.Video.Shown;
        rig.Ads.ShowRewardedVideo(true);
        if (rig.Video.Shown == shown) return false;
        rig.Video.Finish();
        rig.Play(0.1f);
        return true;
    }

    [Fact]
    public void A_coin_video_waits_out_its_cool_down_and_stops_at_the_daily_limit_until_the_next_utc_day()
    {
        using var rig = Rig();
        Assert.True(WatchCoinVideo(rig));
        Assert.Equal(3000, rig.Coins);
        Assert.Equal(30 * 60, VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins));

        now += 29 * 60;
        Assert.False(WatchCoinVideo(rig), "a video played inside the cool-down");
        Assert.Equal(3000, rig.Coins);
        // This makes exactly 30 minutes since the first video: the wait is over at the limit
        // itself, not a second after.
        now += 60;
        Assert.True(WatchCoinVideo(rig));
        Assert.Equal(6000, rig.Coins);
        Assert.Equal(0, VideoAllowance.LeftToday(RewardKind.ShopCoins));

        // Both of today's are used: the wait runs to midnight UTC, however short the cool-down.
        now += 3 * 3600;
        Assert.False(WatchCoinVideo(rig));
        // The clock stands at 43200 + 1800 + 10800 = 55800 s into the day, 15:30, so 30600 s
        // remain until midnight. The cool-down alone would have ended at 13:00.
        Assert.Equal(86400 - (43200 + 30 * 60 + 3 * 3600) % 86400, VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins));
        now += VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins);
        Assert.Equal(2, VideoAllowance.LeftToday(RewardKind.ShopCoins));
        Assert.True(WatchCoinVideo(rig));
        Assert.Equal(9000, rig.Coins);
        // The other kinds keep their own count.
        Assert.Equal(0, VideoAllowance.SecondsUntilNext(RewardKind.OfferCoins));
    }

    [Fact]
    public void A_video_closed_early_counts_nothing_and_a_clock_set_back_does_not_end_the_wait()
    {
        using var rig = Rig();
        PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1);
        rig.Ads.ShowRewardedVideo(true);
        rig.Video.CloseEarly();
        rig.Play(0.1f);
        Assert.Equal(0, VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins));

        Assert.True(WatchCoinVideo(rig));
        now -= 86400;
        // The stored time now lies a day ahead of the clock, yet the wait is neither dropped nor
        // stretched by that day: it reads one full cool-down.
        Assert.Equal(30 * 60, VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins));
        Assert.False(WatchCoinVideo(rig));
    }

    [Fact]
    public void The_button_reads_the_wait_is_locked_meanwhile_and_reads_its_caption_again_when_the_video_is_ready()
    {
        using var rig = Rig();
        // The button asks FrontendAds, which knows purposes rather than reward kinds; these hooks
        // translate and pass the question to the allowance.
        FrontendAds.State.WaitSeconds = p => VideoAllowance.SecondsUntilNext(FrontendAdsBridge.KindOf(p));
        FrontendAds.State.LeftToday = p => VideoAllowance.LeftToday(FrontendAdsBridge.KindOf(p));
        var canvas = Ui.Canvas(rig.World, "Shop");
        var button = Kit.Button(canvas.Transform, "Coin Watch Button", "frontend.video.watch", new(340f, 80f), new(0f, 0f), () => { });
        var wait = VideoWaitCaption.Attach(button, RewardedVideoPurpose.Coins);
        var caption = button.Object.GetComponentInChildren<Text>()!;
        rig.Play(0.1f);
        string ready = caption.Value;
        Assert.True(button.Interactable);

        Assert.True(WatchCoinVideo(rig));
        now += 60;
        rig.Play(0.1f);
        Assert.False(button.Interactable);
        Assert.Equal(string.Format(LocalisationService.Of(rig.World).Get(VideoWaitCaption.WaitEntry), "29:00"), caption.Value);
        // The request itself is refused as well, so the limit does not rest on the button being
        // locked.
        Assert.False(FrontendAds.Request(RewardedVideoPurpose.Coins));

        Assert.True(WatchCoinVideo(rig) is false);
        // With the minute above this completes the 30. The second video uses up the day, so the
        // caption changes from the cool-down text to the one that counts to midnight.
        now += 29 * 60;
        Assert.True(WatchCoinVideo(rig));
        rig.Play(0.1f);
        Assert.Equal(string.Format(LocalisationService.Of(rig.World).Get(VideoWaitCaption.TomorrowEntry), VideoWaitCaption.Clock(VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins))), caption.Value);

        now += VideoAllowance.SecondsUntilNext(RewardKind.ShopCoins);
        rig.Play(0.1f);
        Assert.True(button.Interactable);
        Assert.Equal(ready, caption.Value);
        Assert.Equal("frontend.video.watch", wait.readyEntry);
    }

    [Fact]
    public void The_race_end_double_is_offered_only_while_its_limit_allows()
    {
        using var rig = Rig("race");
        rig.Ads.totalGold = Kit.Plain(Ui.Canvas(rig.World, "Panel").Transform, "Total", "500", new(200f, 60f), default, 30f, Racer.Engine.Core.Color.White);
        rig.Ads.raceEarnings = 500;
        Assert.True(rig.Ads.IsRewardedVideoAvailable);
        // Counts a double as watched without playing one; with a limit of one a day, that alone
        // must withdraw the offer and refuse a direct request.
        VideoAllowance.Record(RewardKind.RaceDouble);
        Assert.False(rig.Ads.IsRewardedVideoAvailable);
        Assert.False(rig.Ads.Request(PendingReward.RaceDouble(500)));
        Assert.Equal(0, rig.Coins);
    }
}
