/*
 * Follows a race from launch to results: spawn and countdown, choice of mode, pause and options,
 * saving of best scores, restart and return to the menu. Preferences are written through the
 * harness before the race is built, since the scene reads its mode, car and volumes from them. The
 * tests then move time with Play or World.Step, which the effect of a key press, a delayed save or
 * a scene load needs before it can be seen. Time scale, listener volume and the handler's Instance
 * are static, and several tests check how they are left.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.Timing;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class RaceFlowTests
{
    [Fact]
    public void The_race_spawns_the_chosen_car_counts_down_four_seconds_and_hands_over_control()
    {
        var events = new List<string>();
        using var race = new RaceHarness(scene: 4, mode: 1, car: 1);
        // The times are noted as text with one decimal, so the comparison below allows for a frame
        // of deviation.
        VX_GamePlayHandler.OnCountDownStarted += () => events.Add("countdown at " + Time.TimeSinceSceneLoad.ToString("F1"));
        VX_GamePlayHandler.OnRaceStarted += () => events.Add("start at " + Time.TimeSinceSceneLoad.ToString("F1"));

        race.Play(0.1f);
        Assert.Equal("Sedan(Clone)", race.Player.Name);
        Assert.Equal(VX_GamePlayHandler.Mode.TwoWay, race.Race.mode);
        Assert.Equal(VX_GamePlayHandler.DayOrNight.Night, race.Race.dayOrNight);
        // The driver has no control during the countdown; the same flag is checked again after the
        // start.
        Assert.False(race.Player.carController!.canControl);
        Assert.True(race.Player.carController.lowBeamHeadlightsOn, "night switches the low beams on");

        race.Started();
        Assert.Equal(new[] { "countdown at 0.0", "start at 4.0" }, events);
        Assert.True(race.Player.carController.canControl);
        Assert.True(race.Player.carController.engineRunning);
    }

    [Fact]
    public void The_car_is_put_down_on_the_road_below_the_spawn_point_with_its_start_speed()
    {
        using var race = new RaceHarness(scene: 7);
        var spawn = race.Race.spawnLocation!;
        // The spawn point is lifted to 4 m, so a car simply left at its height would miss the
        // expected one by metres.
        spawn.Position = new System.Numerics.Vector3(spawn.Position.X, 4f, spawn.Position.Z);

        race.World.Step(RaceHarness.Frame);

        var wheel = race.Player.carController!.FirstWheel!;
        // Expected height over a road at zero: the wheel radius plus half the suspension travel. A
        // radius of 0.3 and a travel of 0.2 would give 0.4.
        Assert.Equal(wheel.Radius + wheel.SuspensionDistance / 2f, race.Position.Y, 0.05f);
        // The car already rolls when it is put down, at the minimum speed divided by 1.75.
        Assert.Equal(race.Race.minimumSpeed / 1.75f, race.Player.rigid!.Velocity.Z, 0.3f);
    }

    [Fact]
    public void The_music_plays_at_the_stored_music_volume_through_the_pause()
    {
        using var race = new RaceHarness(scene: 7, prefs: p => p.SetFloat("MusicVolume", 0.6f)).Started();
        var music = race.Race.gameplaySoundtrack!;
        Assert.Equal("GamePlay Soundtrack", music.Object.Name);
        Assert.Equal(0.6f, music.Volume);
        Assert.True(music.Loop);
        // Pausing silences the audio listener, so the music plays on only because it ignores that.
        Assert.True(music.IgnoreListenerPause);
        race.Race.Paused();
        race.Play(0.5f);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// In phases 2 and 14 the second text stays as the scene has it, which is why they appear with
    /// both states. Phases 3 and 17 show it although the scene hides it, and 14 and 17 hide the
    /// first text.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, false)]   // a free race hides all three
    [InlineData(2, true, true, false, false)]    // second text kept as the scene has it (hidden)
    [InlineData(2, true, true, true, true)]      // ... or shown
    [InlineData(17, true, false, true, false)]
    [InlineData(14, true, false, false, false)]
    [InlineData(14, true, false, true, true)]
    [InlineData(3, true, true, true, false)]
    public void Career_objects_show_by_the_phase(int phase, bool career, bool first, bool second, bool secondInScene)
    {
        using var race = new RaceHarness(scene: 7, prefs: p =>
        {
            p.SetInt("isCarrierModeActive", career ? 1 : 0);
            p.SetInt("ClickedObject", phase);
        });
        var r = race.Race;
        r.missionSecondInfoOnGame!.SetActive(secondInScene);

        // Called by hand, after the scene's own state of the second text has been set, so that the
        // decision is made from that state.
        r.CheckGameModeDecide();

        Assert.Equal(career, r.carrierMissionsController!.ActiveSelf);
        Assert.Equal(career && first, r.missionFirstInfoOnGame!.ActiveSelf);
        Assert.Equal(career ? second : false, r.missionSecondInfoOnGame.ActiveSelf);
    }

    /// <summary>
    /// Mode 4 is refused here, although the next test shows that a race accepts a stored 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -2)]
    public void A_race_cannot_be_prepared_with_a_mode_or_car_that_does_not_exist(int mode, int car)
    {
        using var world = new Racer.Engine.World();
        Assert.Throws<ArgumentOutOfRangeException>(() => RaceLaunch.Configure(mode, car));
        // A refused call must leave nothing behind, not even the argument that was valid, so the
        // checks have to come before the first write.
        Assert.False(PrefStore.HasKey("SelectedModeIndex"));
        Assert.False(PrefStore.HasKey("SelectedPlayerCarIndex"));
    }

    [Theory]
    [InlineData(7, 0)]   // not a mode: the scene keeps its own
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void The_stored_mode_replaces_the_scene_mode_when_it_is_one(int stored, int expected)
    {
        // No mode is passed to the harness, so the stored number alone can replace the scene's
        // mode; 7 leaves it at 0.
        using var race = new RaceHarness(prefs: p => p.SetInt("SelectedModeIndex", stored));
        Assert.Equal((VX_GamePlayHandler.Mode)expected, race.Race.mode);
    }

    /// <summary>
    /// The score is cut to a whole number before it is compared: 1234.9 becomes 1234, which does
    /// not beat a stored 1234 but does beat 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 1234.9f, 1234, 1234)]  // equal is not better
    [InlineData(2, 1234.9f, 1000, 1234)]  // truncated, not rounded
    [InlineData(1, 99.99f, 0, 99)]
    [InlineData(3, 10f, 500, 500)]
    public void The_best_score_of_the_mode_is_kept_only_when_beaten(int mode, float score, int stored, int expected)
    {
        string key = new[] { "bestScoreOneWay", "bestScoreTwoWay", "bestScoreTimeAttack", "bestScoreBomb" }[mode];
        using var race = new RaceHarness(mode: mode, prefs: p => p.SetInt(key, stored)).Started();
        race.Player.score = score;
        race.Player.GameOver();

        // The best score is written about a second after the game over. At 0.5 s the old value
        // still stands, at 1.1 s the new one is there.
        race.Play(0.5f);
        Assert.Equal(stored, PrefStore.GetInt(key));
        race.Play(0.6f);
        Assert.Equal(expected, PrefStore.GetInt(key));
    }

    [Fact]
    public void A_mode_added_to_the_table_is_launched_shown_and_keeps_its_own_best_score()
    {
        // A fifth single-player mode after the online one: one entry in the table and its rules, nothing else.
        var extra = new GameMode(5, "frontend.mode.0", "bestScoreTestMode", new TestModeRules(), Career: false);
        // The mode is added in setup, so that the table knows number 5 before the race looks it
        // up.
        using var race = new RaceHarness(mode: 5, setup: () => GameModes.Add(extra)).Started();
        Assert.Equal((VX_GamePlayHandler.Mode)5, race.Race.mode);
        // Oncoming cars drive at negative X, so one there shows that the rules' TwoWayTraffic was
        // obeyed. Inactive cars count too, since the pool may not have brought them out yet.
        Assert.Contains(SceneObject.FindObjectsOfType<VX_TrafficCar>(includeInactive: true), car => car.Transform.Position.X < 0f);
        race.Play(0.1f);
        var hud = SceneObject.FindObjectOfType<VX_UIGameplayPanel>()!;
        Assert.False(hud.timeAttackImage!.Object.ActiveSelf || hud.bombSlider!.Object.ActiveSelf, "a plain mode shows no clock or bomb");

        Assert.Equal(RaceEndReason.None, race.Player.endReason);

        // The mode's rules end the race once the score reaches their goal; nothing else ends it here.
        race.Player.score = TestModeRules.Goal + 321.5f;
        // Long enough for the rules to end the race and for the delayed save of the best score.
        race.Play(1.2f);
        Assert.Equal(RaceEndReason.Decided, race.Player.endReason);
        int best = (int)race.Player.score;
        Assert.True(best >= 4321, $"best {best}");
        Assert.Equal(best, PrefStore.GetInt("bestScoreTestMode"));
        // The four built-in modes must keep their own scores untouched.
        Assert.All(PrefKeys.BestScores.Take(4), key => Assert.Equal(0, PrefStore.GetInt(key)));
        // One entry for each mode with a best score; the online mode has none, so mode 5 comes
        // fifth.
        Assert.Equal(new[] { 0, 0, 0, 0, best }, VX_API.GetHighScores());
        // The key is changed in both calls, so it is the number that gets them refused: 5 is
        // already taken, and the other belongs to the online mode.
        Assert.Throws<ArgumentException>(() => GameModes.Add(extra with { BestScoreKey = "another" }));
        Assert.Throws<ArgumentException>(() => GameModes.Add(extra with { Index = GameModes.Multiplayer, BestScoreKey = "another" }));
    }

    [Fact]
    public void Pausing_a_single_player_race_freezes_it_and_resuming_lets_it_run_on()
    {
        using var race = new RaceHarness().Started();
        race.Drive();
        race.Play(2f);
        race.Race.Paused();
        // Frames still run while paused, so the menu can open although game time stands still.
        race.Play(0.1f);
        var pause = SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!;
        Assert.True(pause.pausedMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);

        // Taken while paused and compared exactly, since three seconds of frames at time scale 0
        // must not move anything at all.
        float distance = race.Player.distance, score = race.Player.score, time = race.Player.time;
        var position = race.Position;
        race.Play(3f);
        Assert.Equal(distance, race.Player.distance);
        Assert.Equal(score, race.Player.score);
        Assert.Equal(time, race.Player.time);
        Assert.Equal(position, race.Position);

        pause.ResumeGame();
        Assert.False(pause.pausedMenu.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Shows that the race itself runs on after the resume, not just that the time scale is
        // back at 1.
        race.Play(1f);
        Assert.True(race.Player.distance > distance);
    }

    [Fact]
    public void The_pause_menu_switches_to_its_options_and_back_and_changes_the_camera_view()
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Race.Paused();
        var pause = SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!;
        var camera = SceneObject.FindObjectOfType<Racer.Kits.Racing.VX_CarCamera>()!;

        // The options page and the pause buttons take turns: opening one hides the other.
        pause.OptionsMenu(true);
        Assert.True(pause.optionsMenu!.ActiveSelf);
        Assert.False(pause.pausedButtons!.ActiveSelf);
        pause.OptionsMenu(false);
        Assert.False(pause.optionsMenu.ActiveSelf);
        Assert.True(pause.pausedButtons.ActiveSelf);

        var before = camera.view;
        // The new view takes effect at once, without a frame having to run while the game is
        // paused.
        pause.ChangeCamera();
        Assert.NotEqual(before, camera.view);
    }

    [Fact]
    public void The_pause_key_toggles_the_pause()
    {
        using var race = new RaceHarness().Started();
        // A tap is only seen when frames run, so Play has to follow before the state is read.
        race.World.Input.Tap(Racer.Engine.Input.InputNames.Pause);
        race.Play(0.05f);
        Assert.True(race.Race.paused);
        race.World.Input.Tap(Racer.Engine.Input.InputNames.Pause);
        race.Play(0.05f);
        Assert.False(race.Race.paused);
    }

    [Fact]
    public void Escape_on_the_options_page_goes_back_to_the_pause_buttons_and_the_next_pause_opens_clean()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var pause = SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!;
        void Escape()
        {
            // Escape is both the cancel and the pause key.
            race.World.Input.Tap(Racer.Engine.Input.InputNames.Cancel);
            race.World.Input.Tap(Racer.Engine.Input.InputNames.Pause);
            race.World.Step(RaceHarness.Frame);
        }

        Escape();
        Assert.True(race.Race.paused);
        pause.OptionsMenu(true);
        // Both keys arrive in the same frame. The cancel closes the page, and the pause key must
        // not also resume the race because the page has just gone.
        Escape();
        Assert.True(race.Race.paused, "Escape on the options page resumed the race");
        Assert.False(pause.optionsMenu!.ActiveSelf);
        Assert.True(pause.pausedButtons!.ActiveSelf);
        Escape();
        Assert.False(race.Race.paused);

        // Resumed straight from the options page, the next pause shows only the pause buttons.
        Escape();
        // ResumeGame skips the way back through the buttons, so the menu has to reset its pages by
        // itself.
        pause.OptionsMenu(true);
        pause.ResumeGame();
        race.Race.Paused();
        Assert.True(pause.pausedButtons.ActiveSelf);
        Assert.False(pause.optionsMenu.ActiveSelf);
    }

    [Fact]
    public void Free_drive_lays_a_one_way_road_whatever_mode_was_chosen_last_and_each_map_has_its_own_scenery()
    {
        // Disposed before the loop starts, because the road is read through a static Instance.
        // Scene 7 is the free drive: mode 1 would mean two-way, but its road stays one-way.
        using (var race = new RaceHarness(scene: 7, mode: 1))
        {
            race.Play(0.1f);
            Assert.False(Racer.Kits.Racing.VX_Road.Instance!.twoWay);
        }
        foreach (var (scene, scenery) in new[] { (3, Racer.Kits.Racing.RoadScenery.Countryside), (4, Racer.Kits.Racing.RoadScenery.City),
                     (5, Racer.Kits.Racing.RoadScenery.Coast), (6, Racer.Kits.Racing.RoadScenery.Desert) })
        {
            // The same mode 1 does give a two-way road on these maps, so the exception holds for
            // the free drive only.
            using var race = new RaceHarness(scene: scene, mode: 1);
            race.Play(0.1f);
            var road = Racer.Kits.Racing.VX_Road.Instance!;
            Assert.True(road.twoWay);
            Assert.Equal(scenery, road.scenery);
        }
    }

    [Fact]
    public void After_the_race_is_over_the_pause_key_opens_nothing_over_the_results()
    {
        using var race = new RaceHarness(scene: 7).Started();
        race.Drive();
        race.Play(1f);
        race.Player.GameOver();
        // Tapped after the game over, when the results have the screen. A time scale still at 1
        // shows that no pause took hold behind them either.
        race.World.Input.Tap(Racer.Engine.Input.InputNames.Pause);
        race.Play(0.1f);
        Assert.False(race.Race.paused);
        Assert.False(SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!.pausedMenu!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_race_scene_with_fresh_counters_and_main_menu_loads_scene_2()
    {
        using var race = new RaceHarness(scene: 5).Started();
        race.Drive();
        race.Play(3f);
        // Kept for comparison: a reloaded scene has a new handler, so NotSame proves the reload.
        var first = race.Race;
        race.Race.Paused();
        race.Play(0.1f);

        SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!.RestartGame();
        race.Play(0.1f);
        Assert.NotSame(first, race.Race);
        Assert.Equal(5, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0f, race.Player.distance);
        Assert.Equal(1f, Time.TimeScale);
        // The new race has to go through its own countdown again.
        Assert.False(race.Race.gameStarted);

        // Leaving from the pause menu does not leave the menu frozen.
        race.Race.Paused();
        race.Play(0.1f);
        SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!.MainMenu();
        race.Play(0.1f);
        Assert.Equal(MainMenuScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
        // Pausing set both the time scale and the listener's pause, and neither is tied to the
        // scene, so leaving must undo them.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        // The static reference must be gone with the race, or menu code would find a handler of an
        // unloaded scene.
        Assert.Null(VX_GamePlayHandler.Instance);
    }

    [Fact]
    public void Audio_fades_in_after_half_a_second_towards_the_master_volume()
    {
        using var race = new RaceHarness(prefs: p => p.SetFloat("MasterVolume", 0.8f));
        // Silent for the first half second. After that the volume rises by about 1 a second: 0.4 s
        // later it is 0.4, and another 0.5 s would make 0.9 but it stops at the stored 0.8.
        race.Play(0.5f);
        Assert.Equal(0f, AudioListener.Volume, 0.02f);
        race.Play(0.4f);
        Assert.Equal(0.4f, AudioListener.Volume, 0.04f);
        race.Play(0.5f);
        Assert.Equal(0.8f, AudioListener.Volume);
    }

    // The test-only mode's rules: oncoming lanes, and the race ends when the score reaches a goal.
    private sealed class TestModeRules : ModeRules
    {
        /// <summary>
        /// High enough that the opening moments of a race do not reach it, so the test decides when
        /// it is passed.
        /// </summary>
        public const float Goal = 4000f;

        public override bool TwoWayTraffic => true;

        /// <summary>
        /// Returns true while the race goes on and false once it has ended it. It names no reason
        /// of its own, and the test expects Decided.
        /// </summary>
        public override bool Frame(VX_PlayerHandler car, float dt)
        {
            if (car.score < Goal) return true;
            car.GameOver();
            return false;
        }
    }
}
