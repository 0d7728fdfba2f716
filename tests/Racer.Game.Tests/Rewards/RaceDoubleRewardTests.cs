/*
 * Checks the game-over panel's offer to double a race's earnings for a watched video. Race starts
 * scene 7 with the video double in place, and End pays the amounts and reports the crash, after
 * which the panel brings up its buttons and counts up its total. The tests press those buttons and
 * finish or close the video by hand. They read the wallet apart from the shown total, because the
 * wallet changes at once and the figure on the panel follows over time.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Game.Rewards;
using Racer.Game.Tests.Race;

namespace Racer.Game.Tests.Rewards;

public class RaceDoubleRewardTests
{
    private sealed class Race : IDisposable
    {
        public readonly DeterministicRewardedAds Video = new();
        public readonly RaceHarness Harness;

        public Race()
        {
            // The ads parts and the video double go in through the setup callback, so they are in
            // place before the race is started.
            Harness = new RaceHarness(scene: 7, setup: () =>
            {
                AdsRaceParts.Install();
                RewardedAds.State.Current = Video;
            }).Started();
            // With the player component off, the car cannot earn or crash by itself, and the race
            // ends only through End with known amounts.
            Harness.Player.Enabled = false;
        }

        public VX_UIGameOverPanel Panel => SceneObject.FindObjectOfType<VX_UIGameOverPanel>()!;
        public TrafficAdsManager Ads => Panel.GetComponent<TrafficAdsManager>()!;
        public void Press(SceneObject? button) => button!.GetComponent<Button>()!.Click();

        /// <summary>Ends the race with these four amounts paid, as the player car does.</summary>
        public void End(params int[] amounts)
        {
            // The wallet is paid before the panel hears of the crash, so a balance read after End
            // already holds the single earnings.
            foreach (var a in amounts) VX_API.AddCurrency(a);
            Harness.Race.CrashedPlayer(Harness.Player, amounts);
        }

        public void Dispose()
        {
            Harness.Dispose();
        }
    }

    [Fact]
    public void The_double_reward_pays_the_races_own_earnings_once_even_while_the_total_counts_up()
    {
        using var race = new Race();
        // The earnings are 120 + 45 + 30 + 0 = 195. The video must add 195 once more, whatever the
        // panel shows at that moment, and the total then climbs to 390.
        race.End(120, 45, 30, 0);
        int paid = VX_API.GetCurrency();
        // After 1.1 s the buttons are up but the count is not finished, which is the moment this
        // test needs.
        race.Harness.Play(1.1f);
        Assert.True(race.Panel.doubleClaimButton!.ActiveSelf);
        Assert.True(race.Panel.claimButton!.ActiveSelf);
        // The total is still counting up: it does not read 195 yet.
        Assert.NotEqual("195", race.Panel.totalMoney!.Value);

        race.Press(race.Panel.doubleClaimButton);
        Assert.Equal(1, race.Video.Shown);
        race.Video.Finish();

        Assert.Equal(paid + 195, VX_API.GetCurrency());
        Assert.True(race.Ads.IsRewardTaken);
        Assert.False(race.Panel.doubleClaimButton.ActiveSelf);
        Assert.False(race.Panel.claimButton.ActiveSelf);
        race.Harness.Play(2f);
        Assert.Equal("390", race.Panel.totalMoney.Value);

        // A second try (a stray key press, a second completion) pays nothing more.
        race.Ads.ShowRewardedVideo(true);
        race.Ads.GiftRewarded(true, "completed");
        Assert.Equal(1, race.Video.Shown);
        Assert.Equal(paid + 195, VX_API.GetCurrency());
        Assert.False(race.Ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_offer_open_and_claim_keeps_the_single_earnings()
    {
        using var race = new Race();
        race.End(100, 0, 0, 11);
        int paid = VX_API.GetCurrency();
        race.Harness.Play(1.1f);

        race.Press(race.Panel.doubleClaimButton);
        race.Video.CloseEarly();
        Assert.Equal(paid, VX_API.GetCurrency());
        Assert.True(race.Panel.doubleClaimButton!.ActiveSelf);
        Assert.False(race.Ads.IsRewardTaken);

        // Claim only closes the offer: the 100 + 11 = 111 coins were paid at the end of the race,
        // so the balance stays as it was.
        race.Press(race.Panel.claimButton);
        Assert.False(race.Panel.doubleClaimButton.ActiveSelf);
        Assert.False(race.Panel.claimButton!.ActiveSelf);
        race.Harness.Play(2f);
        Assert.Equal(paid, VX_API.GetCurrency());
        Assert.Equal("111", race.Panel.totalMoney!.Value);
    }

    [Fact]
    public void A_race_with_no_earnings_offers_no_double_reward()
    {
        using var race = new Race();
        race.End(0, 0, 0, 0);
        race.Harness.Play(1.1f);
        Assert.False(race.Panel.doubleClaimButton!.ActiveSelf);
        // The hidden button is not the only guard: a direct request with nothing to double opens
        // no video either.
        race.Ads.ShowRewardedVideo(true);
        Assert.Equal(0, race.Video.Shown);
    }
}
