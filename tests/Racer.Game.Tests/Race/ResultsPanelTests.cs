/*
 * Ends races in different ways and checks what the player is then shown and what the profile is
 * told. The end is triggered by calling the race or player directly, or by a win announced over an
 * in-memory network. A headline shows first, and the results panel replaces it about a second
 * later, so the seconds played between checks decide which of the two is expected. Profile calls
 * and the online verdict arrive at once, without a frame being stepped.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class ResultsPanelTests
{
    /// <summary>
    /// Looked up afresh on each use, so it follows whichever race is loaded at that moment.
    /// </summary>
    private static VX_UIGameOverPanel Panel => SceneObject.FindObjectOfType<VX_UIGameOverPanel>()!;

    /// <summary>
    /// Records the calls in order as text. Distances are cut to two decimals in the invariant
    /// culture, so expected strings match on any machine.
    /// </summary>
    private sealed class Profile : IRaceProfile
    {
        public readonly List<string> calls = new();
        public void UpdateDistance(float km) => calls.Add("distance " + km.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        public void Won() => calls.Add("won");
        public void Lost() => calls.Add("lost");
    }

    [Fact]
    public void A_free_race_shows_its_counters_and_the_four_amounts_with_their_total()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var p = race.Player;
        // Switched off so that the player's own updates do not change the counters set by hand
        // below.
        p.Enabled = false;
        p.score = 4321.9f;
        p.distance = 3.14159f;
        p.nearMisses = 12;
        p.highSpeedTotal = 33.33f;
        p.opposideDirectionTotal = 0f;

        // The amounts are passed in rather than worked out from the counters: 120 + 45 + 30 + 0
        // gives the total of 195 checked below.
        race.Race.CrashedPlayer(p, [120, 45, 30, 0]);
        // The panel is still hidden at 0.5 s and open at 1.1 s, with the score still counting up;
        // by 2.4 s the labels must have reached their final values.
        race.Play(0.5f);
        Assert.False(Panel.content!.ActiveSelf);
        race.Play(0.6f);

        Assert.True(Panel.content.ActiveSelf);
        // The labels count up to their numbers, then read them exactly.
        Assert.True(float.Parse(Panel.totalScore!.Value, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture) < 4321f);
        race.Play(1.3f);
        // The score drops its fraction, 4321.9 becoming 4,321, while distance keeps two decimals
        // and overspeed one.
        Assert.Equal("4,321", Panel.totalScore.Value);
        Assert.Equal("3.14", Panel.totalDistance!.Value);
        Assert.Equal("12", Panel.totalNearMiss!.Value);
        Assert.Equal("33.3", Panel.totalOverspeed!.Value);
        Assert.Equal("0.0", Panel.totalOppositeDirection!.Value);
        Assert.Equal(new[] { "120", "45", "30", "0" },
            new[] { Panel.totalDistanceMoney!, Panel.totalNearMissMoney!, Panel.totalOverspeedMoney!, Panel.totalOppositeDirectionMoney! }
                .Select(t => t.Value));
        Assert.Equal("195", Panel.totalMoney!.Value);
        Assert.True(Panel.restartButton!.ActiveSelf);
        Assert.False(Panel.claimButton!.ActiveSelf);
        Assert.False(Panel.doubleClaimButton!.ActiveSelf);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PrefStore.GetInt("CareerSceneActive", -1));
    }

    [Fact]
    public void The_race_end_adds_the_distance_to_the_profile_and_keeps_the_wreck_and_traffic_behind_the_results()
    {
        var profile = new Profile();
        using var race = new RaceHarness(scene: 3).Started();
        RaceProfile.State.Current = profile;
        race.Drive();
        race.Play(3f);
        var traffic = VX_TrafficPooling.Instance!.container!;
        // Read before the race ends, as this is the figure the profile must receive, in a single
        // call.
        float km = race.Player.distance;

        race.Player.GameOver();
        Assert.Equal(new[] { "distance " + km.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) }, profile.calls);
        race.Play(2f);
        Assert.True(traffic.ActiveSelf);
        Assert.True(race.Player.Object.ActiveSelf);
        Assert.Contains(VX_TrafficPooling.Instance!.ActiveCars, c => c.Object.ActiveInHierarchy);
        // The results say why it ended.
        Assert.Equal(RaceEndTexts.Entry(RaceEndReason.Decided), Panel.endReason!.Object.GetComponent<Racer.Engine.Localisation.LocalizedText>()!.Entry);
    }

    [Fact]
    public void An_online_race_shows_the_win_or_loss_and_keeps_restart_claim_and_traffic_hidden_or_running()
    {
        var profile = new Profile();
        var net = new InMemoryRaceNetwork();
        using var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net);
        RaceProfile.State.Current = profile;
        race.Play(0.1f);
        // The online race is started by hand after a few frames instead of being played through
        // the countdown with Started().
        race.Race.StartRace();
        Assert.False(Panel.restartButton!.ActiveSelf);

        var mine = race.Player.lumenView!;
        // A win announced for the player's own view reads as a win. The car is also marked
        // crashed, so that flag is set for a winner too.
        net.AnnounceWon(mine);
        Assert.Equal("Win!", Panel.winOrLoseText!.Value);
        Assert.True(race.Player.crashed);
        race.Play(1.5f);
        Assert.False(Panel.restartButton.ActiveSelf);
        Assert.False(Panel.claimButton!.ActiveSelf);
        Assert.True(VX_TrafficPooling.Instance!.container!.ActiveSelf);

        // Any view id other than the player's own means somebody else won, so the same panel turns
        // to a loss.
        RaceNetwork.RaisePlayerWon(mine.ViewId + 1);
        Assert.Equal("Lose!", Panel.winOrLoseText.Value);
        // Distance entries are filtered out, leaving one win and one loss in the order they were
        // announced.
        Assert.Equal(new[] { "won", "lost" }, profile.calls.Where(c => !c.StartsWith("distance", StringComparison.Ordinal)));
    }

    private static RaceEndTitle EndTitle => SceneObject.FindObjectOfType<RaceEndTitle>()!;

    /// <summary>
    /// A reason of None has no headline of its own and falls back to RACE OVER.
    /// </summary>
    [Theory]
    [InlineData(RaceEndReason.Crash, "CRASHED!")]
    [InlineData(RaceEndReason.TimeUp, "TIME UP!")]
    [InlineData(RaceEndReason.Bomb, "BOOM!")]
    [InlineData(RaceEndReason.None, "RACE OVER")]
    public void Between_the_end_and_the_results_a_headline_says_why_the_race_ended(RaceEndReason reason, string headline)
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Player.endReason = reason;
        race.Player.GameOver();
        // A single frame is enough for the headline to appear, while the results are still hidden.
        race.World.Step(RaceHarness.Frame);
        Assert.True(EndTitle.Showing);
        Assert.True(EndTitle.band!.ActiveInHierarchy);
        Assert.Equal(headline, EndTitle.title!.Value);
        Assert.False(Panel.content!.ActiveSelf);

        // By now the results are open and the headline's band is gone, so the two do not overlap.
        race.Play(1.2f);
        Assert.True(Panel.content.ActiveSelf);
        Assert.False(EndTitle.band.ActiveSelf);
    }

    [Fact]
    public void Online_the_headline_is_the_verdict_and_a_career_race_hands_over_to_its_outcome()
    {
        var net = new InMemoryRaceNetwork();
        // The block disposes the online race before the career race is built, because the lookups
        // used here are static and must find only one race.
        using (var race = new RaceHarness(scene: 3, prefs: RaceHarness.Online, network: net))
        {
            race.Play(0.1f);
            race.Race.StartRace();
            net.AnnounceWon(race.Player.lumenView!);
            race.World.Step(RaceHarness.Frame);
            Assert.True(EndTitle.Showing);
            Assert.Equal(Panel.winText, EndTitle.title!.Value);
            race.Play(1.5f);
            Assert.False(EndTitle.band!.ActiveSelf);
        }
        using (var career = new RaceHarness(scene: 7, prefs: p =>
        {
            p.SetInt("isCarrierModeActive", 1);
            p.SetInt("ClickedObject", 2);
        }).Started())
        {
            career.Player.endReason = RaceEndReason.Crash;
            career.Player.GameOver();
            career.World.Step(RaceHarness.Frame);
            Assert.Equal("CRASHED!", EndTitle.title!.Value);
            career.Play(3f);
            // Either outcome panel will do, since this test only cares that the headline has given
            // way to one of them.
            Assert.True(Panel.missionCompletedPanel!.ActiveInHierarchy || Panel.content!.ActiveInHierarchy);
            Assert.False(EndTitle.band!.ActiveSelf);
        }
    }
}
