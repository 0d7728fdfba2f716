/*
 * Tests how VX_CarrierMissionsController judges a career mission without running a race: a test
 * sets counters on a bare player car, steps the world by one frame, then reads the result flags
 * and the two text labels. The phase comes from PrefKeys.ClickedObject, which has to be stored
 * before the controller is created. The missions belong to the CarrierPhaseCollector singleton, so
 * a result the controller writes is also seen on the phase data. The last test creates no
 * controller and compares the panel's distance goals with that data.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Career;

public class MissionEvaluatorTests
{
    // An evaluator judging a bare player car whose counters the test sets; no race runs.
    private sealed class Bench : IDisposable
    {
        /// <summary>
        /// The order counts: the phase is stored before the component is added, because the
        /// controller picks its mission while it is being created. The labels are assigned in the
        /// build callback, and the car is bound last, once both objects exist.
        /// </summary>
        public Bench(int phase)
        {
            Game = new GameTestWorld();
            PrefStore.SetInt(PrefKeys.ClickedObject, phase);
            Car = Game.World.Create("Car", o => o.AddComponent<VX_PlayerHandler>()).GetComponent<VX_PlayerHandler>()!;
            Evaluator = Game.World.Create("Evaluator", o =>
            {
                var ev = o.AddComponent<VX_CarrierMissionsController>();
                ev.missionFirstInfoOnGame = Ui.Text(o.Transform, "First", "first", new(100f, 40f));
                ev.missionSecondInfoOnGame = Ui.Text(o.Transform, "Second", "second", new(100f, 40f));
            }).GetComponent<VX_CarrierMissionsController>()!;
            ((ICareerRace)Evaluator).BindPlayer(Car);
        }

        public GameTestWorld Game { get; }
        public VX_PlayerHandler Car { get; }
        public VX_CarrierMissionsController Evaluator { get; }
        public string Texts => Evaluator.missionFirstInfoOnGame!.Value + " / " + Evaluator.missionSecondInfoOnGame!.Value;

        public void Frame() => Game.World.Step(1f / 60f);

        public void Dispose()
        {
            Game.Dispose();
        }
    }

    [Fact]
    public void Each_frame_writes_the_texts_and_a_late_frame_fails_the_mission_once()
    {
        // The expected values fit a goal of 1000 m in 60 s: 0.25 km driven leaves 750 m, and 12.5
        // s leaves 47.5 s, shown as 47.
        using var bench = new Bench(0);
        bench.Car.time = 12.5f;
        bench.Car.distance = 0.25f;
        bench.Frame();
        Assert.Equal("47 / Remaining distance\n750 meter", bench.Texts);
        Assert.Equal(750, bench.Evaluator.remainingDistance);

        // Now the time is over with 100 m still to drive, so this one frame has to set the flag,
        // end the race and replace both texts.
        bench.Car.time = 60.2f;
        bench.Car.distance = 0.9f;
        bench.Frame();
        Assert.True(bench.Evaluator.isMissionFailure);
        Assert.True(bench.Car.crashed, "the race ends through the car");
        Assert.Equal("Mission Failed / Mission Failed", bench.Texts);

        // A text of the test's own shows whether the label is still written: a controller that
        // went on judging would put its message back.
        bench.Evaluator.missionFirstInfoOnGame!.Value = "left alone";
        bench.Frame();
        Assert.Equal("left alone", bench.Evaluator.missionFirstInfoOnGame.Value);
    }

    [Fact]
    public void Success_marks_the_shared_mission_and_stops_judging()
    {
        using var bench = new Bench(20);
        // This is the very object the evaluator judges, so its completed flag can be checked here
        // without going through the evaluator. The speed is set 0.5 above the goal, clear of the
        // boundary.
        var mission = CarrierPhaseCollector.Instance!.carrierPhases[20].Mission;
        bench.Car.speed = mission.speed + 0.5f;
        bench.Frame();

        Assert.True(bench.Evaluator.isMissionCompleted);
        Assert.True(mission.isMissionCompleted);
        Assert.True(bench.Car.crashed);
        Assert.Equal("Mission Completed / Mission Completed", bench.Texts);

        // The success itself ended the race through crashed, so another frame with that flag set
        // must not turn the result into a failure.
        bench.Car.crashed = true;
        bench.Frame();
        Assert.False(bench.Evaluator.isMissionFailure, "a decided mission is not judged again");
    }

    [Fact]
    public void A_crash_reported_by_the_car_fails_the_mission_and_leaves_the_texts()
    {
        using var bench = new Bench(19);
        // Phase 19 counts near misses and writes only the second label: three made leave 5, which
        // fits a goal of 8. The first label keeps its starting text.
        bench.Car.nearMisses = 3;
        bench.Frame();
        Assert.Equal("first / 5", bench.Texts);

        ((ICareerRace)bench.Evaluator).FailMission();
        bench.Car.MissionState();
        bench.Frame();

        Assert.True(bench.Evaluator.isMissionFailure);
        // Running out of time writes "Mission Failed" into both labels; a failure reported through
        // FailMission sets the flag but leaves the last count on show.
        Assert.Equal("first / 5", bench.Texts);
    }

    [Fact]
    public void Replaying_a_completed_phase_marks_it_played_again()
    {
        using var game = new GameTestWorld();
        var phases = CarrierPhaseCollector.Instance!.carrierPhases;
        // The flag is set before an evaluator exists, since play-again is settled at creation; no
        // frame is stepped in this test. Phase 7, not completed, is the counter-case that must
        // stay false.
        phases[6].Mission.isMissionCompleted = true;
        foreach (var (phase, again) in new[] { (6, true), (7, false) })
        {
            PrefStore.SetInt(PrefKeys.ClickedObject, phase);
            var ev = game.World.Create("Evaluator " + phase, o => o.AddComponent<VX_CarrierMissionsController>())
                .GetComponent<VX_CarrierMissionsController>()!;
            Assert.Same(phases[phase].Mission, ev._currentCarrierMission);
            Assert.Equal(again, phases[phase].Mission.isMissionPlayAgain);
        }
    }

    [Fact]
    public void A_phase_outside_the_career_is_not_judged()
    {
        // Index 21 lies just past phase 20, which another test uses. The 500 s would fail a timed
        // mission such as phase 0, so falling back to another phase would show up as a failure.
        using var bench = new Bench(21);
        bench.Car.time = 500f;
        bench.Frame();
        Assert.Null(bench.Evaluator._currentCarrierMission);
        Assert.False(bench.Evaluator.isMissionFailure || bench.Evaluator.isMissionCompleted);
        Assert.Equal("first / second", bench.Texts);
    }

    [Fact]
    public void The_distance_goals_on_the_display_match_the_career_data()
    {
        using var game = new GameTestWorld();
        var phases = CarrierPhaseCollector.Instance!.carrierPhases;
        for (int i = 0; i < phases.Length; i++)
        {
            // A phase for which the panel returns null has no distance goal to compare and is
            // skipped. The panel holds kilometres and the mission metres, so 1 km has to pair with
            // 1000, compared exactly.
            if (VX_UIGameplayPanel.CareerDistanceGoal(i) is not { } km) continue;
            Assert.True(km * 1000f == phases[i].Mission.distance, $"phase {i}: display goal {km} km, mission {phases[i].Mission.distance} m");
        }
    }
}
