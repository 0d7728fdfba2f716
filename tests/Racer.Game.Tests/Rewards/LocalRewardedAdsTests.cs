/*
 * Takes the local rewarded videos through their whole cycle: loading, showing, counting down,
 * ending or closing early, consent and pointer input. Run builds a small world, creates the ads
 * through AdsStartup and steps one frame; each test then moves time itself in frames of 1/60 s, so
 * no test waits for a real clip. ShowRewardedVideo returns whether a video opened, and its
 * callback later gets true for a clip watched to the end or false for one closed early. Disposing
 * a Run empties the static video slot.
 */
using Racer.Engine;
using Racer.Engine.Prefs;
using Racer.Game.Platform;
using Racer.Game.Rewards;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Rewards;

public class LocalRewardedAdsTests
{
    private const float Frame = 1f / 60f;

    private sealed class Run : IDisposable
    {
        public readonly GameTestWorld Game = new GameTestWorld().WithEmptyScenes(2);
        public readonly LocalRewardedAds Ads;

        /// <summary>
        /// The order matters: saved preferences go in before the ads are created, so that a stored
        /// consent answer is found at startup, and the menu object exists by the first step, so
        /// that the consent question can come up within it.
        /// </summary>
        public Run(AdsSettings settings, Action<PreferenceStore>? prefs = null, bool menu = true)
        {
            Game.LoadScene(2);
            prefs?.Invoke(Game.World.Prefs);
            if (menu) Game.World.Create("Menu", o => o.AddComponent<TrafficAdsManager>());
            Ads = AdsStartup.Create(Game.World, settings);
            Game.World.Step(Frame);
        }

        public World World => Game.World;
        public void Play(float s) => World.RunFor(s, Frame);

        public void Dispose()
        {
            RewardedAds.State.Current = null;
            Game.Dispose();
        }
    }

    /// <summary>
    /// Consent is given in the settings, so no dialog stands in the way. The clip length of 15 s is
    /// what the countdown texts and the waits in these tests rest on.
    /// </summary>
    private static AdsSettings Granted(float delay = 2f, float fill = 1f) =>
        new() { Consent = AdsConsentSetting.Granted, ReadyDelay = delay, FillRate = fill, ClipLength = 15f, Deterministic = true };

    [Fact]
    public void A_video_is_ready_after_the_delay_and_watching_it_to_the_end_reports_completed()
    {
        using var run = new Run(Granted(delay: 2f));
        var events = new List<string>();
        run.Ads.VideoOpened += () => events.Add("opened");
        run.Ads.VideoStarted += () => events.Add("started");
        run.Ads.VideoEnded += () => events.Add("ended");
        run.Ads.VideoClosed += () => events.Add("closed");
        // The video becomes ready at 2 s: it is not there after 1.5 s, but it is after 1.5 + 0.6 =
        // 2.1 s.
        run.Play(1.5f);
        Assert.False(run.Ads.IsRewardedVideoReady);
        run.Play(0.6f);
        Assert.True(run.Ads.IsRewardedVideoReady);

        var results = new List<bool>();
        Assert.True(run.Ads.ShowRewardedVideo((done, _) => results.Add(done)));
        // A request made while a video is open is refused, and its callback is dropped: the
        // results end up with one entry, not two.
        Assert.False(run.Ads.ShowRewardedVideo((done, _) => results.Add(done)));
        run.Play(0.1f);
        var overlay = run.Ads.Overlay;
        Assert.True(overlay.IsOpen);
        // The countdown rounds up: after 0.1 s, 14.9 s are left and read as 15; after 10.1 s, 4.9
        // s read as 5. The last wait of 5.2 s brings the time to 15.3 s, just past the end of the
        // clip.
        Assert.Equal("Reward in 15 s", overlay.SecondsLeftText.Value);
        run.Play(10f);
        Assert.Equal("Reward in 5 s", overlay.SecondsLeftText.Value);
        Assert.Empty(results);
        run.Play(5.2f);

        Assert.Equal(new[] { true }, results);
        Assert.False(overlay.IsOpen);
        Assert.Equal(new[] { "opened", "started", "ended", "closed" }, events);
        // The next video loads on its own.
        run.Play(2.1f);
        Assert.True(run.Ads.IsRewardedVideoReady);
    }

    [Fact]
    public void Closing_the_video_early_reports_not_completed()
    {
        using var run = new Run(Granted(delay: 0f));
        run.Play(0.1f);
        var results = new List<bool>();
        run.Ads.ShowRewardedVideo((done, _) => results.Add(done));
        run.Play(5f);
        // About 5 s of the 15 s clip have run here, so the reward has not been earned yet.
        run.Ads.Overlay.CloseButton.Click();
        run.Play(0.1f);
        Assert.Equal(new[] { false }, results);
        Assert.False(run.Ads.Overlay.IsOpen);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: refused consent with a full fill rate,
    /// then granted consent with a fill rate of zero.
    /// </summary>
    [Theory]
    [InlineData(AdsConsentSetting.Refused, 1f)]
    [InlineData(AdsConsentSetting.Granted, 0f)]
    public void Without_consent_or_without_fill_no_video_is_ever_ready(AdsConsentSetting consent, float fill)
    {
        using var run = new Run(Granted(delay: 0.5f, fill: fill) with { Consent = consent });
        // Ten seconds hold twenty load delays of 0.5 s, so a video that came only on a later try
        // would also be noticed.
        run.Play(10f);
        Assert.False(run.Ads.IsRewardedVideoReady);
        // The callback throws, so the test fails if it is called at all, not just if the return
        // value is wrong.
        Assert.False(run.Ads.ShowRewardedVideo((_, _) => throw new InvalidOperationException("no video may play")));
    }

    [Fact]
    public void Part_of_the_loads_find_a_video_with_a_partial_fill_rate_and_the_same_seed_gives_the_same_run()
    {
        // Steps up to 600 frames and notes the frame in which each of five videos is found ready.
        // Each is opened and closed at once, so that the next load can begin.
        static List<int> ReadyFrames()
        {
            using var run = new Run(Granted(delay: 0.25f, fill: 0.5f));
            var frames = new List<int>();
            for (int i = 0; i < 600 && frames.Count < 5; i++)
            {
                run.World.Step(Frame);
                if (!run.Ads.IsRewardedVideoReady) continue;
                frames.Add(i);
                run.Ads.ShowRewardedVideo((_, _) => { });
                run.Ads.Overlay.CloseButton.Click();
            }
            return frames;
        }

        var first = ReadyFrames();
        Assert.Equal(first, ReadyFrames());
        // A full count shows that the runs did not just agree by ending early. One load takes 0.25
        // s, or 15 frames, so a gap above 20 frames means that at least one load in between came
        // back empty.
        Assert.Equal(5, first.Count);
        // With every other load empty, some waits are longer than one delay.
        Assert.Contains(first.Zip(first.Skip(1), (a, b) => b - a), gap => gap > 20);
    }

    [Fact]
    public void The_first_start_asks_for_consent_once_on_the_menu_and_keeps_the_answer()
    {
        using (var elsewhere = new Run(new AdsSettings { ReadyDelay = 0f, Deterministic = true }, menu: false))
        {
            // A screen without videos is never covered by the question; the menu's arrival brings it up.
            Assert.Null(elsewhere.Ads.GetComponent<AdManager>()!.Dialog);
            // The same AdManager is asked before and after the scene change, so the ads object has
            // to outlive the scene it was created in.
            elsewhere.World.Scenes.Registry.Register(3, "Menu", w => w.Create("Menu", o => o.AddComponent<TrafficAdsManager>()));
            elsewhere.Game.LoadScene(3);
            elsewhere.Play(0.1f);
            Assert.NotNull(elsewhere.Ads.GetComponent<AdManager>()!.Dialog);
        }
        string prefs;
        using (var run = new Run(new AdsSettings { ReadyDelay = 0f, Deterministic = true }))
        {
            var manager = run.Ads.GetComponent<AdManager>()!;
            Assert.NotNull(manager.Dialog);
            Assert.Equal(AdsConsent.Unknown, run.Ads.Consent);
            // The ready delay is zero, so it is the open question alone that keeps a video from
            // being ready during this second.
            run.Play(1f);
            Assert.False(run.Ads.IsRewardedVideoReady);

            manager.Dialog!.RefuseButton.Click();
            run.Play(0.5f);
            Assert.Null(manager.Dialog);
            Assert.Equal(AdsConsent.Refused, run.Ads.Consent);
            Assert.False(run.Ads.IsRewardedVideoReady);
            // The default of -1 tells a missing answer from a stored refusal, which is 0; an
            // allowed answer is stored as 1.
            Assert.Equal(0, PrefStore.GetInt(AdsPrefKeys.AdsConsent, -1));
            prefs = run.World.Prefs.GetInt(AdsPrefKeys.AdsConsent, -1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // A new world starts with the saved answer, as a second start of the game would: the
        // refusal is taken over and nothing is asked.
        using (var again = new Run(new AdsSettings { ReadyDelay = 0f, Deterministic = true }, p => p.SetInt(AdsPrefKeys.AdsConsent, int.Parse(prefs, System.Globalization.CultureInfo.InvariantCulture))))
        {
            Assert.Null(again.Ads.GetComponent<AdManager>()!.Dialog);
            Assert.Equal(AdsConsent.Refused, again.Ads.Consent);
        }
        // This world has no saved answer, so the question comes up again and the other button can
        // be tried.
        using (var allowed = new Run(new AdsSettings { ReadyDelay = 0f, Deterministic = true }))
        {
            allowed.Ads.GetComponent<AdManager>()!.Dialog!.AllowButton.Click();
            allowed.Play(0.2f);
            Assert.True(allowed.Ads.IsRewardedVideoReady);
            Assert.Equal(1, PrefStore.GetInt(AdsPrefKeys.AdsConsent));
        }
    }

    [Fact]
    public void The_video_covers_the_screen_beneath_it_and_its_close_button_takes_a_click()
    {
        using var run = new Run(Granted(delay: 0f));
        Racer.Engine.UI.UiSystem.Of(run.World).SetScreenSize(1280, 720);
        int pressedBeneath = 0;
        var canvas = Racer.Engine.UI.Ui.Canvas(run.World, "Beneath");
        var beneath = Racer.Engine.UI.Ui.Button(canvas.Transform, "Under", "", new System.Numerics.Vector2(1920f, 1080f));
        beneath.OnClick.AddListener(() => pressedBeneath++);
        run.Play(0.1f);
        // A control click: it proves that the button beneath does take a click at this point, so
        // the unchanged count with the video open means the click was blocked.
        Click(run, new System.Numerics.Vector2(640f, 360f));
        Assert.Equal(1, pressedBeneath);

        var results = new List<bool>();
        run.Ads.ShowRewardedVideo((done, _) => results.Add(done));
        run.Play(0.1f);
        Click(run, new System.Numerics.Vector2(640f, 360f));
        Assert.Equal(1, pressedBeneath);
        Assert.Empty(results);

        var close = run.Ads.Overlay.CloseButton.GetComponent<Racer.Engine.UI.RectTransform>()!.ScreenRect;
        // The click goes through the pointer at the middle of the button's screen rectangle, so
        // the overlay must let its own button be hit while it covers the rest.
        Click(run, new System.Numerics.Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f));
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, pressedBeneath);
    }

    [Fact]
    public void The_consent_question_keeps_clicks_outside_it_from_the_screen_beneath()
    {
        using var run = new Run(new AdsSettings { ReadyDelay = 0f, Deterministic = true });
        Racer.Engine.UI.UiSystem.Of(run.World).SetScreenSize(1280, 720);
        int pressedBeneath = 0;
        var canvas = Racer.Engine.UI.Ui.Canvas(run.World, "Beneath");
        var beneath = Racer.Engine.UI.Ui.Button(canvas.Transform, "Under", "", new System.Numerics.Vector2(1920f, 1080f));
        beneath.OnClick.AddListener(() => pressedBeneath++);
        var manager = run.Ads.GetComponent<AdManager>()!;
        run.Play(0.1f);
        Assert.NotNull(manager.Dialog);

        // Two points near opposite corners and one at the middle of an edge, all clear of the
        // dialog. They must neither reach the button beneath nor dismiss the question.
        foreach (var outside in new[] { new System.Numerics.Vector2(20f, 20f), new System.Numerics.Vector2(1260f, 700f), new System.Numerics.Vector2(640f, 15f) })
            Click(run, outside);
        Assert.Equal(0, pressedBeneath);
        Assert.NotNull(manager.Dialog);

        var refuse = manager.Dialog!.RefuseButton.GetComponent<Racer.Engine.UI.RectTransform>()!.ScreenRect;
        Click(run, new System.Numerics.Vector2(refuse.X + refuse.Width / 2f, refuse.Y + refuse.Height / 2f));
        Assert.Null(manager.Dialog);
        Assert.Equal(0, pressedBeneath);
        // The first outside point now presses the button beneath, which shows that the dialog was
        // what held the earlier clicks back.
        Click(run, new System.Numerics.Vector2(20f, 20f));
        Assert.Equal(1, pressedBeneath);
    }

    /// <summary>
    /// Presses and releases the primary button in two separate frames, because the interface reads
    /// the input once per step and would miss a press that was undone before the step.
    /// </summary>
    private static void Click(Run run, System.Numerics.Vector2 at)
    {
        run.World.Input.SetPointer(at);
        run.World.Input.SetButton(Racer.Engine.Input.InputNames.PointerPrimary, true);
        run.World.Step(Frame);
        run.World.Input.SetButton(Racer.Engine.Input.InputNames.PointerPrimary, false);
        run.World.Step(Frame);
    }
}
