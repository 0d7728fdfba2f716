/*
 * Checks how a career phase is judged, paid and shown when the race ends in a crash or a bomb
 * explosion. Each test starts a race through CareerRace, forces the ending by writing the player's
 * counters or handing it a collision, and plays on so that the evaluator and the outcome panel can
 * react. The results are then read from the evaluator, the panel's buttons and rows, and the
 * preferences. Preferences, the phase collector and the experience event are static, so the order
 * of setting, playing and reading matters.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Prefs;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.Tests.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Career;

public class CareerOutcomeTests
{
    /// <summary>
    /// The preferences are handed to the harness so that they are in place for the race it builds.
    /// The mode is derived from the phase to keep the two in agreement, and coins start at zero so
    /// that a later balance is exactly what was paid.
    /// </summary>
    private static RaceHarness CareerRace(int phase) => new(mode: CareerPhaseTable.ModeIndexOf(phase), prefs: p =>
    {
        p.SetInt(PrefKeys.IsCarrierModeActive, 1);
        p.SetInt(PrefKeys.ClickedObject, phase);
        p.SetInt(PrefKeys.Currency, 0);
    }, setup: CareerRaceParts.Install);

    /// <summary>
    /// Searches the scene at each use, so it needs a loaded race; a test that reads it repeatedly
    /// keeps the result in a local.
    /// </summary>
    private static VX_CarrierMissionsController Evaluator => SceneObject.FindObjectOfType<VX_CarrierMissionsController>()!;

    // A hard hit from a vehicle on the traffic layer, as the physics step reports it.
    private static void HardHit(RaceHarness race)
    {
        var bus = race.World.Create("Traffic Bus", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            o.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
        });
        // The bus stands 200 units away, so its collider does not touch the car; the only contact
        // is the one built by hand below.
        bus.Transform.Position = race.Position + new Vector3(0f, 0f, -200f);
        // Derived from the configured game-over threshold plus a margin of 5, so the hit stays
        // fatal if the setting changes. A threshold of 10, for example, gives (10 + 5) * 1000 =
        // 15000.
        float impulse = (VX_VeloraProperties.Instance._minimumCollisionForGameOver + 5f) * 1000f;
        race.Player.HandleCollision(new Collision(bus.GetComponent<BoxCollider>()!, new Vector3(0f, 0f, -impulse), Vector3.Zero, race.Position, -Vector3.UnitZ));
    }

    // The frame's counters just passed the first phase's goal (1 km inside 60 s) when the car crashes; the evaluator
    // has not judged them yet.
    private static void CompleteTheFirstPhase(RaceHarness race)
    {
        race.Bot(120f);
        race.Play(5f);
        // Five seconds at 120 km/h cover at most about 0.17 km, so the goal is still open here.
        // The distance must be written directly before the hit, with no play in between, or the
        // evaluator would judge it before the crash.
        race.Player.distance = 1.0005f;
        HardHit(race);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(17)]
    public void The_bomb_going_off_in_a_career_phase_fails_it_and_pays_no_race_coins_or_experience(int phase)
    {
        using var race = CareerRace(phase).Started();
        int experience = 0;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on counting in later tests.
        VX_API.OnPlayerExpGained += Gained;
        try
        {
            race.Bot(160f);
            race.Play(12f);
            Assert.True(race.Player.bombTriggered);
            // Guards the zero checks below: a race that had earned nothing would pay nothing in
            // any case.
            Assert.True(race.Player.distance > 0.2f && race.Player.highSpeedTotal > 1f, "the race should have earned coins to pay");
            // Leaves the bomb almost no health, so the slow driving set up next finishes it within
            // the two seconds allowed.
            race.Player.bombHealth = 0.01f;
            // The autopilot has to be off and the throttle released, or the car would be driven
            // back towards 160. The velocity is then set to 40 km/h, about 11.1 m/s.
            race.Player.GetComponent<AutopilotDriver>()!.Enabled = false;
            race.Player.carController!.throttleInput = 0f;
            race.Player.rigid!.Velocity = race.Player.Transform.Forward * (40f / 3.6f);
            Assert.True(race.PlayUntil(() => race.Player.crashed, 2f), "the bomb did not go off");
            // Time for the end of the race to be handled, so that a wrong payment would have
            // happened before the checks.
            race.Play(2f);
        }
        finally { VX_API.OnPlayerExpGained -= Gained; }

        Assert.True(Evaluator.isMissionFailure);
        Assert.False(Evaluator.isMissionCompleted);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.Currency));
        Assert.Equal(0, experience);
        Assert.NotNull(SceneObject.FindObjectOfType<VX_ExplosionEffect>());

        void Gained(int amount) => experience += amount;
    }

    [Fact]
    public void A_crash_in_the_step_after_the_goal_was_reached_completes_the_mission_and_nothing_changes_it_later()
    {
        using var race = CareerRace(0).Started();
        CompleteTheFirstPhase(race);
        var ev = Evaluator;
        Assert.True(ev.isMissionCompleted);
        Assert.False(ev.isMissionFailure);
        // Seventy seconds is past the phase's limit of 60, so judging the mission again would turn
        // it into a failure.
        race.Player.time = 70f;
        race.Play(2f);
        Assert.True(ev.isMissionCompleted);
        Assert.False(ev.isMissionFailure);
        Assert.True(CarrierPhaseCollector.Instance!.carrierPhases[0].Mission.isMissionCompleted);
        // Completing the phase pays nothing by itself; the reward arrives only with the claim
        // below.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.Currency));

        // Claiming shows that it was paid; MAIN MENU then goes to the main menu, not back to the career screen.
        var outcome = SceneObject.FindObjectOfType<CareerRaceOutcome>()!;
        var panel = SceneObject.FindObjectOfType<VX_UIGameOverPanel>()!;
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CareerSceneActive));
        Assert.True(outcome.claimPhaseReward!.Click());
        var caption = outcome.claimPhaseReward.Transform.GetChild(0).Object.GetComponent<Racer.Engine.Localisation.LocalizedText>()!;
        Assert.Equal(CareerRaceOutcome.ClaimedEntry, caption.Entry);
        Assert.False(outcome.claimPhaseReward.Interactable);
        // The balance began at zero, so it must equal the reward exactly.
        Assert.Equal(CarrierPhaseCollector.Instance.carrierPhases[0].Mission.coinReward, PrefStore.GetInt(PrefKeys.Currency));
        Assert.True(panel.rewardMainMenuButton!.ActiveSelf);
        // NEXT stands beside MAIN MENU, the pair centred.
        Assert.True(outcome.nextPhaseButton!.Object.ActiveSelf);
        float left = outcome.nextPhaseButton.Rect.AnchoredPosition.X, right = panel.rewardMainMenuButton.GetComponent<Racer.Engine.UI.RectTransform>()!.AnchoredPosition.X;
        // Positions on either side of the centre cancel out, as -150 and 150 would; one unit of
        // tolerance allows for rounding.
        Assert.Equal(0f, left + right, 1f);
        Assert.True(panel.rewardMainMenuButton.GetComponent<Racer.Engine.UI.Button>()!.Click());
        // The click only asks for the scene change, so the race has to be played briefly before
        // the active scene is checked.
        race.Play(0.1f);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.CareerSceneActive));
        Assert.Equal(MainMenuScene.BuildIndex, Racer.Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_crash_before_the_goal_fails_the_mission_and_reaching_the_goal_afterwards_does_not_complete_it()
    {
        using var race = CareerRace(0).Started();
        // At 120 km/h for five seconds the car is far short of 1 km, so the crash comes with the
        // goal unmet.
        race.Bot(120f);
        race.Play(5f);
        HardHit(race);
        var ev = Evaluator;
        Assert.True(ev.isMissionFailure);
        // Counters written after the end (as a stray frame could) change nothing.
        race.Player.distance = 1.2f;
        race.Play(2f);
        Assert.False(ev.isMissionCompleted);
        Assert.True(ev.isMissionFailure);
        Assert.False(CarrierPhaseCollector.Instance!.carrierPhases[0].Mission.isMissionCompleted);
        // Even a direct call to complete the phase must not overturn a failure already decided.
        ev.CurrentPhaseCompleted();
        Assert.False(ev.isMissionCompleted);
    }

    [Fact]
    public void NEXT_after_the_claim_chooses_the_next_phase_and_reopens_the_career_screen()
    {
        using var race = CareerRace(0).Started();
        CompleteTheFirstPhase(race);
        race.Play(2f);
        var outcome = SceneObject.FindObjectOfType<CareerRaceOutcome>()!;
        // NEXT stays hidden until the reward has been claimed.
        Assert.False(outcome.nextPhaseButton!.Object.ActiveSelf);
        Assert.True(outcome.claimPhaseReward!.Click());
        Assert.True(outcome.nextPhaseButton.Click());
        race.Play(0.1f);
        // Phase 0 was played, so index 1 must be chosen, together with the mode belonging to that
        // phase.
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.ClickedObject));
        Assert.Equal(CareerPhaseTable.ModeIndexOf(1), PrefStore.GetInt(PrefKeys.SelectedModeIndex));
        // The flag stays at 1 here, whereas MAIN MENU clears it. Both ways load the main menu
        // scene, so the flag is what tells them apart.
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CareerSceneActive));
        Assert.Equal(MainMenuScene.BuildIndex, Racer.Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_failed_distance_phase_in_miles_shows_only_its_distance_row_and_in_miles()
    {
        using var race = CareerRace(0).Started();
        // Written after the race has started but before it ends, so the panel has to follow the
        // unit in force when it shows the outcome.
        PrefStore.SetInt(PrefKeys.DistanceUnit, 1);
        race.Bot(120f);
        race.Play(3f);
        HardHit(race);
        race.Play(2f);
        var outcome = SceneObject.FindObjectOfType<CareerRaceOutcome>()!;
        var ev = Evaluator;
        // Each value text sits inside its row, so the parent's state tells whether the row is
        // shown.
        Assert.True(outcome.remainingDistance!.Transform.Parent!.Object.ActiveSelf);
        Assert.False(outcome.remainingNearMiss!.Transform.Parent!.Object.ActiveSelf);
        Assert.False(outcome.remainingAboveKilometer!.Transform.Parent!.Object.ActiveSelf);
        Assert.False(outcome.remainingOppositeDirection!.Transform.Parent!.Object.ActiveSelf);
        Assert.Equal(RemainingFormat.Miles(ev.remainingDistance), outcome.remainingDistance.Value);
        // The title has its own entry for miles; a converted number under the kilometre title
        // would be wrong.
        var title = outcome.remainingDistance.Transform.Parent.Find("Title")!.Object.GetComponent<Racer.Engine.Localisation.LocalizedText>()!;
        Assert.Equal(CareerRaceOutcome.RemainingDistanceMilesEntry, title.Entry);
    }
}
