/*
 * Tests the timed offer: the twenty-minute countdown on screen, the four-hour cool-down after it
 * is taken, and the moment that cool-down starts. The state lives in the preference store as Unix
 * seconds written as text, and the code reads the time through a replaceable clock. Each test
 * writes a start time relative to its own clock, steps a frame or calls the offer code, and reads
 * back the text and the preferences.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Frontend;

public class OfferTests : IDisposable
{
    /// <summary>
    /// Unix seconds. The clock delegate reads this field at each call, so a test moves time on by
    /// changing it.
    /// </summary>
    private long now = 1_800_000_000;
    private readonly GameTestWorld game = new(registerContent: false);

    public OfferTests() => OfferClock.State.Now = () => now;

    public void Dispose()
    {
        // The clock is static state, so the real one is put back for whatever runs after this
        // test.
        OfferClock.State.Now = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        game.Dispose();
    }

    private (OfferTimerCheck Timer, Text Text) Timer()
    {
        // Both are filled in by the callback passed to Create, which has to run before the tuple
        // is returned.
        Text text = null!;
        OfferTimerCheck timer = null!;
        game.World.Create("Offer", o =>
        {
            o.AddComponent<RectTransform>();
            text = o.AddComponent<Text>();
            timer = o.AddComponent<OfferTimerCheck>();
            timer.offerTimer = text;
        });
        return (timer, text);
    }

    /// <summary>
    /// The offer lasts 1200 seconds. A start 61 seconds ago leaves 1139, shown as 18:59. At exactly
    /// 1200 the text reads 00:00 and offer 2 is still active; one second later activeOffer drops to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, "20:00", 2)]
    [InlineData(61, "18:59", 2)]
    [InlineData(1200, "00:00", 2)]
    [InlineData(1201, "00:01", 0)]
    public void The_countdown_shows_what_is_left_and_ends_the_offer_once_the_time_is_up(int ago, string shown, int offerAfter)
    {
        PrefStore.SetInt("activeOffer", 2);
        PrefStore.SetString("activeOfferCountDownValue", (now - ago).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (timer, text) = Timer();
        game.World.StepFrames(1);
        Assert.Equal(shown, text.Value);
        Assert.Equal(offerAfter, PrefStore.GetInt("activeOffer"));
    }

    [Fact]
    public void A_new_start_restarts_the_countdown_and_an_unreadable_start_changes_nothing()
    {
        PrefStore.SetInt("activeOffer", 1);
        PrefStore.SetString("activeOfferCountDownValue", (now - 600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (timer, text) = Timer();
        game.World.StepFrames(1);
        Assert.Equal("10:00", text.Value);
        // The running timer must notice the changed preference on the next frame and take it as
        // its new base, going from 10:00 back to 20:00.
        PrefStore.SetString("activeOfferCountDownValue", now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.World.StepFrames(1);
        Assert.Equal("20:00", text.Value);
        Assert.Equal(now, timer.baseTimeStamp);

        PrefStore.SetString("activeOfferCountDownValue", "soon");
        // 5000 seconds is far beyond the 1200 the offer lasts, so the offer would end here if the
        // unreadable start were counted as zero or the old base were still running.
        now += 5000;
        game.World.StepFrames(1);
        Assert.Equal("20:00", text.Value);
        Assert.Equal(1, PrefStore.GetInt("activeOffer"));
    }

    [Theory]
    [InlineData("", true, "")]
    [InlineData("1799985600", true, "")]          // exactly 14400 s ago: available again, cleared
    [InlineData("1799985601", false, "1799985601")] // one second short
    [InlineData("1800003600", false, "1800003600")] // in the future (clock set back)
    [InlineData("yesterday", true, "")]           // not a number: counts as no click
    public void A_cool_down_lasts_four_hours_from_its_click(string stored, bool available, string after)
    {
        PrefStore.SetString("offerClickedTime", stored);
        // The question also writes: when the cool-down is over, or the stored text is not a
        // number, the key is emptied. While it still runs, the stored time is left alone.
        Assert.Equal(available, OfferClock.IsAvailable("offerClickedTime"));
        Assert.Equal(after, PrefStore.GetString("offerClickedTime"));
    }

    [Fact]
    public void An_offers_cool_down_starts_when_its_reward_is_paid_not_when_its_button_is_pressed()
    {
        var asked = new List<RewardedVideoPurpose>();
        // The list's Add method takes the place of the video service, so a request is recorded and
        // no reward follows by itself.
        FrontendAds.State.RewardedVideoRequest = asked.Add;
        PrefStore.SetInt("activeOffer", 1);
        var menu = game.World.Create("Menu", o => o.AddComponent<VX_MainMenuHandler>()).GetComponent<VX_MainMenuHandler>()!;

        menu.WatchAndWinOffer();
        Assert.Equal(new[] { RewardedVideoPurpose.OfferCoins }, asked);
        // Pressing the button only marks the coin ad as asked for; the cool-down and the active
        // offer stay untouched until payment.
        Assert.Equal(1, PrefStore.GetInt("isWatchedOfferCoinAd"));
        Assert.Equal("", PrefStore.GetString("offerClickedTime"));
        Assert.Equal(1, PrefStore.GetInt("activeOffer"));

        // The test reports the payment itself. Only this step stores the current time as the click
        // time and sets activeOffer to 0.
        FrontendAds.RewardPaid(RewardedVideoPurpose.OfferCoins);
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), PrefStore.GetString("offerClickedTime"));
        Assert.Equal(0, PrefStore.GetInt("activeOffer"));

        // Without a video service nothing is asked and nothing is recorded as taken.
        PrefStore.SetString("offerClickedTime", "");
        menu.SelectedOfferRewardCar(3);
        // The car's index is stored at the press, while the click time stays empty because no
        // payment has been reported for it.
        Assert.Equal(3, PrefStore.GetInt("RewardCarIndex"));
        Assert.Equal("", PrefStore.GetString("offerClickedTime"));
    }
}
