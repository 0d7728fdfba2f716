/*
 * Drives the first career phase from start to finish with the bot, once fast enough to succeed and
 * once too slowly, and checks the verdict, the outcome panel and the payment. The nested
 * CareerRace prepares preferences, scene parts, traffic seed and texts, then finds the evaluator,
 * outcome and panel in the built scene. DriveToTheEnd plays until the evaluator has decided and
 * leaves the panel time to show it. Unlike a test that writes counters, the outcome here follows
 * from the cruise speed alone.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Tests.Race;

namespace Racer.Game.Tests.Career;

public class CareerRaceTests
{
    private sealed class CareerRace : IDisposable
    {
        /// <summary>
        /// The caller's preferences are applied last, so they can override the career defaults set
        /// here.
        /// </summary>
        public CareerRace(int phase, Action<PreferenceStore>? prefs = null)
        {
            Race = new RaceHarness(mode: CareerPhaseTable.ModeIndexOf(phase), prefs: p =>
            {
                p.SetInt(PrefKeys.IsCarrierModeActive, 1);
                p.SetInt(PrefKeys.ClickedObject, phase);
                p.SetInt(PrefKeys.Currency, 0);
                prefs?.Invoke(p);
            }, setup: () =>
            {
                CareerRaceParts.Install();
                // Subscribed during setup so that the seed is set while the race scene is being
                // built, before any driving.
                RaceScenes.Building += SeedTraffic;
            });
            // Needs the finished race's world. The catalogue supplies the texts that the
            // assertions compare with.
            LocalisationService.Of(Race.World).Use(LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!));
            Evaluator = SceneObject.FindObjectOfType<VX_CarrierMissionsController>()!;
            Outcome = SceneObject.FindObjectOfType<CareerRaceOutcome>()!;
            Panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>()!;
        }

        public RaceHarness Race { get; }
        public VX_CarrierMissionsController Evaluator { get; }
        public CareerRaceOutcome Outcome { get; }
        public VX_UIGameOverPanel Panel { get; }

        /// <summary>Lets the bot drive until the mission is decided, then lets the panel show the outcome.</summary>
        public void DriveToTheEnd(float cruise)
        {
            Race.Started();
            Race.Bot(cruise);
            // The 90 seconds exceed the phase's 60-second limit, so a slow run is also decided
            // before the wait gives up.
            Assert.True(Race.PlayUntil(() => Evaluator.isMissionCompleted || Evaluator.isMissionFailure, 90f), "the mission was not decided");
            Race.Play(1f);
        }

        /// <summary>
        /// The value text is a child of its row, and it is the row that gets hidden.
        /// </summary>
        public bool RowShown(Text? value) => value!.Transform.Parent!.Object.ActiveSelf;

        // The same traffic every run, so the bot's drive is the same too.
        private static void SeedTraffic(RaceSceneContext scene)
        {
            // Inactive objects are searched too, since the pool may not be switched on yet during
            // building. A scene without traffic is left as it is.
            var traffic = SceneObject.FindObjectOfType<Racer.Kits.Racing.VX_TrafficPooling>(includeInactive: true);
            if (traffic is not null) traffic.seed = TrafficSeed;
        }

        /// <summary>
        /// Changing this value changes the traffic the bot meets, and with it the times and
        /// distances the tests check.
        /// </summary>
        private const int TrafficSeed = 20261223;

        public void Dispose()
        {
            Race.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Phase_one_driven_fast_enough_succeeds_and_its_reward_is_claimed_once(bool replay)
    {
        using var career = new CareerRace(0, p =>
        {
            // A first run keeps the plain defaults. A replay needs both the stored progress and
            // the mission's own flag, set before the evaluator sees the phase.
            if (!replay) return;
            // Completed earlier in this run (or restored by the career screen), then chosen again.
            p.SetInt(PrefKeys.CompletedLastMission, 3);
            CarrierPhaseCollector.Instance!.carrierPhases[0].Mission.isMissionCompleted = true;
        });
        var mission = CarrierPhaseCollector.Instance!.carrierPhases[0].Mission;
        var ev = career.Evaluator;
        // A short play before the start lets the evaluator pick up the player and note whether
        // this is a replay.
        career.Race.Play(0.1f);
        Assert.Same(career.Race.Player, ev.playerHandler);
        Assert.Equal(replay, mission.isMissionPlayAgain);

        // At 120 km/h, 1 km takes about 30 seconds, which leaves ample room for getting up to
        // speed within the limit of 60.
        career.DriveToTheEnd(cruise: 120f);

        Assert.True(ev.isMissionCompleted, $"not completed: failure {ev.isMissionFailure}, t {career.Race.Player.time}, d {career.Race.Player.distance}, v {career.Race.Player.speed}, crashed {career.Race.Player.crashed}, text {ev.missionFirstInfoOnGame?.Value}");
        Assert.False(ev.isMissionFailure);
        Assert.True(mission.isMissionCompleted);
        // Completing the phase clears the replay mark, so it describes only the run in progress.
        Assert.False(mission.isMissionPlayAgain);
        // The crashed flag is set after a success too, so it means that the race is over and not
        // that the mission failed.
        Assert.True(career.Race.Player.crashed);
        Assert.InRange(career.Race.Player.distance, 1f, 1.1f);
        Assert.Equal("Mission Completed", ev.missionFirstInfoOnGame!.Value);
        Assert.Equal("Mission Completed", ev.missionSecondInfoOnGame!.Value);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.Currency));

        var o = career.Outcome;
        Assert.True(career.Panel.missionCompletedPanel!.ActiveSelf);
        Assert.Equal(Localisation.Get("MissionComplete_T"), o.completeOrFailureTxt!.Value);
        Assert.Equal("1", o.phaseRewardNumber!.Value);
        Assert.Equal(Localisation.Get("Missions_1"), o.phaseRewardDescription!.Value);
        Assert.Equal("500", o.phaseRewardAmount!.Value);
        Assert.False(career.Panel.missionRetryButton!.ActiveSelf);
        Assert.False(career.RowShown(o.remainingDistance));
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CareerSceneActive));
        // Replaying phase 0 must not pull stored progress back from 3 to 0; only a first
        // completion records index 0.
        Assert.Equal(replay ? 3 : 0, PrefStore.GetInt(PrefKeys.CompletedLastMission));

        Assert.True(o.claimPhaseReward!.Click());
        // The claimed button refuses a second click. It is then enabled by force and clicked
        // again, to show that the claim itself pays once and does not rely on the disabled button.
        Assert.False(o.claimPhaseReward.Click());
        o.claimPhaseReward.Interactable = true;
        o.claimPhaseReward.Click();
        Assert.Equal(500, PrefStore.GetInt(PrefKeys.Currency));
        Assert.True(mission.isRewardClaimed);
        Assert.True(career.Panel.rewardMainMenuButton!.ActiveSelf);
    }

    [Fact]
    public void Phase_one_driven_too_slowly_fails_and_shows_what_was_missing()
    {
        using var career = new CareerRace(0);
        var ev = career.Evaluator;

        // At 40 km/h the car covers at most about 667 m in 60 seconds, leaving roughly 333 m or
        // more of the kilometre.
        career.DriveToTheEnd(cruise: 40f);

        Assert.True(ev.isMissionFailure);
        Assert.False(ev.isMissionCompleted);
        Assert.False(CarrierPhaseCollector.Instance!.carrierPhases[0].Mission.isMissionCompleted);
        // The failure falls just after the limit, and the clock stops there even though the panel
        // is given another second.
        Assert.InRange(career.Race.Player.time, 60f, 60.1f);
        Assert.Equal("Mission Failed", ev.missionFirstInfoOnGame!.Value);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.Currency));

        var o = career.Outcome;
        Assert.Equal(Localisation.Get("MissionComplete_F"), o.completeOrFailureTxt!.Value);
        Assert.False(o.claimPhaseReward!.Object.ActiveSelf);
        Assert.True(career.Panel.rewardMainMenuButton!.ActiveSelf);
        Assert.True(career.Panel.rewardRetryButton!.ActiveSelf);
        Assert.True(career.Panel.missionRetryButton!.ActiveSelf);
        Assert.True(career.RowShown(o.remainingDistance));
        // Counted in metres: 333, for example, appears as 0.333, hence the three decimals in the
        // pattern below.
        int missing = ev.remainingDistance;
        Assert.InRange(missing, 100, 900);
        Assert.Equal(RemainingFormat.Kilometres(missing), o.remainingDistance!.Value);
        Assert.Matches(@"^0\.\d{3}$", o.remainingDistance.Value);
        Assert.Equal("0", o.remainingNearMiss!.Value);
        // The default of -1 separates progress that was never stored from a stored 0, which would
        // mean that the first phase was done.
        Assert.Equal(-1, PrefStore.GetInt(PrefKeys.CompletedLastMission, -1));
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CareerSceneActive));
    }
}
