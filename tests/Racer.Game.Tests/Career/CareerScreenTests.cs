/*
 * Checks the career screen: which phases are marked, open or selected, how the strip scrolls to
 * the player's progress, and what the start button launches. The nested Screen creates a test
 * world, stores progress and coins, and only then loads the career scene and steps it once,
 * because the tiles are built from those preferences. Tests then click tiles or change preferences
 * and read the result from the manager, its tiles and PrefStore. Phases are counted from zero
 * throughout, while the tiles show numbers from one.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Career;

public class CareerScreenTests
{
    private sealed class Screen : IDisposable
    {
        public Screen(int? completedLastMission = null, int coins = 0)
        {
            Game = new GameTestWorld();
            // Null leaves the key unwritten, as on a fresh install; a stored 0 would mean that the
            // first phase is complete.
            if (completedLastMission is { } c) PrefStore.SetInt(PrefKeys.CompletedLastMission, c);
            PrefStore.SetInt(PrefKeys.Currency, coins);
            CareerScenes.Register(Game.World.Scenes.Registry);
            Game.World.Scenes.LoadScene(CareerScenes.BuildIndex);
            // The scene is stepped once before the manager is looked up, so that loading and
            // start-up have taken place.
            Game.World.Step(0.02f);
            Manager = SceneObject.FindObjectOfType<VX_CarrierManager>()!;
        }

        public GameTestWorld Game { get; }
        public VX_CarrierManager Manager { get; }
        public IReadOnlyList<VX_PhaseInfos> Tiles => Manager.phaseInfosList;

        /// <summary>
        /// Gives the zero-based indexes of the matching tiles in ascending order, so a test can
        /// compare the whole set at once and also catches tiles that should not match.
        /// </summary>
        public int[] Where(Func<VX_PhaseInfos, bool> test) => Enumerable.Range(0, Tiles.Count).Where(i => test(Tiles[i])).ToArray();

        /// <summary>
        /// The badge and the highlight are found by their child position, so rearranging a tile's
        /// children breaks these helpers.
        /// </summary>
        public static bool Badge(VX_PhaseInfos t) => t.Transform.GetChild(VX_PhaseInfos.CompletedBadgeChild).Object.ActiveSelf;
        public static bool Highlight(VX_PhaseInfos t) => t.Transform.GetChild(VX_PhaseInfos.SelectionHighlightChild).Object.ActiveSelf;
        public static bool Open(VX_PhaseInfos t) => t.button!.Interactable;

        public void Dispose()
        {
            Game.Dispose();
        }
    }

    [Fact]
    public void A_fresh_install_shows_no_badge_and_unlocks_only_the_first_phase()
    {
        using var screen = new Screen();
        Assert.Equal(21, screen.Tiles.Count);
        Assert.Empty(screen.Where(Screen.Badge));
        Assert.Equal(new[] { 0 }, screen.Where(Screen.Open));
        // The other twenty tiles, 1 to 20, carry the lock, so lock and button must agree.
        Assert.Equal(Enumerable.Range(1, 20), screen.Where(t => t.lockedIcon!.ActiveSelf));
        Assert.False(screen.Manager.startPhaseButton!.ActiveSelf);
    }

    [Fact]
    public void Stored_progress_marks_the_completed_phases_and_unlocks_the_next()
    {
        using var screen = new Screen(completedLastMission: 4);
        var missions = CarrierPhaseCollector.Instance!.carrierPhases.Select(p => p.Mission).ToArray();

        // The stored number is the index of the last completed phase: 4 means that phases 0 to 4
        // are done, five badges in all, and phase 5 is opened as the next.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, screen.Where(Screen.Badge));
        // Restored phases also count as claimed, so their rewards cannot be collected a second
        // time.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enumerable.Range(0, 21).Where(i => missions[i].isMissionCompleted && missions[i].isRewardClaimed));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, screen.Where(Screen.Open));
    }

    [Fact]
    public void A_phase_completed_earlier_in_the_run_counts_when_the_screen_is_built_again()
    {
        // Built by hand because the mission flag must be set after the world exists but before the
        // scene loads, and Screen leaves no room between the two.
        using var game = new GameTestWorld();
        PrefStore.SetInt(PrefKeys.CompletedLastMission, 2);
        // Stored progress covers phases 0 to 2; this flag alone adds phase 3, which in turn should
        // open phase 4.
        CarrierPhaseCollector.Instance!.carrierPhases[3].Mission.isMissionCompleted = true;
        game.World.Scenes.Registry.Register(CareerScenes.BuildIndex, CareerScenes.Name, CareerScenes.Build);
        game.World.Scenes.LoadScene(CareerScenes.BuildIndex);
        game.World.Step(0.02f);
        var tiles = SceneObject.FindObjectOfType<VX_CarrierManager>()!.phaseInfosList;

        Assert.Equal(new[] { 0, 1, 2, 3 }, Enumerable.Range(0, 21).Where(i => Screen.Badge(tiles[i])));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Enumerable.Range(0, 21).Where(i => Screen.Open(tiles[i])));
    }

    [Fact]
    public void A_tile_shows_its_number_description_reward_and_badge()
    {
        using var screen = new Screen(completedLastMission: 6);
        var tile = screen.Tiles[4];
        var mission = CarrierPhaseCollector.Instance!.carrierPhases[4].Mission;

        Assert.Equal("5", tile.phaseNumber!.Value);
        Assert.Equal(Racer.Engine.Localisation.Localisation.Get("Missions_5"), tile.phaseDescription!.Value);
        // Rules out the text key itself being displayed, which the comparison above could miss if
        // both sides showed it.
        Assert.NotEqual("Missions_5", tile.phaseDescription.Value);
        Assert.Equal(Racer.Game.Frontend.Format.Coins(mission.coinReward), tile.phaseRewardAmount!.Value);
        Assert.True(tile.phaseCompleted!.ActiveSelf);
        // With progress at 6, tile 7 is the next open phase and must not carry the badge yet.
        Assert.False(screen.Tiles[7].phaseCompleted!.ActiveSelf);
    }

    [Theory]
    [InlineData(14, 3)]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void Clicking_a_tile_selects_its_phase_and_mode_and_reveals_the_start_button(int phase, int mode)
    {
        // Progress at 20 completes all 21 phases, so whichever tile a case names can be clicked.
        using var screen = new Screen(completedLastMission: 20);
        // Selecting tile 2 first makes the following click move the selection; the checks below
        // then show that its highlight and enlargement were taken away.
        Assert.True(screen.Tiles[2].button!.Click());

        Assert.True(screen.Tiles[phase].button!.Click());

        Assert.Equal(phase, PrefStore.GetInt(PrefKeys.ClickedObject));
        Assert.Equal(mode, PrefStore.GetInt(PrefKeys.SelectedModeIndex));
        Assert.Equal(new[] { phase }, screen.Where(Screen.Highlight));
        Assert.Equal(new[] { phase }, screen.Where(t => t.Transform.LocalScale.X > 1.05f));
        Assert.Same(screen.Tiles[phase].Transform, screen.Manager.selectedMission);
        Assert.True(screen.Manager.startPhaseButton!.ActiveSelf);
    }

    [Fact]
    public void A_locked_tile_cannot_be_selected()
    {
        using var screen = new Screen();
        // A locked button reports the click as refused, and neither the stored phase nor the start
        // button may change.
        Assert.False(screen.Tiles[6].button!.Click());
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.ClickedObject));
        Assert.False(screen.Manager.startPhaseButton!.ActiveSelf);
    }

    [Fact]
    public void The_coin_text_follows_the_balance_when_asked_while_shown()
    {
        using var screen = new Screen(coins: 1234);
        Assert.Equal("1,234", screen.Manager.currentCurrency!.Value);

        PrefStore.SetInt(PrefKeys.Currency, 5000);
        // Writing the preference does not refresh the text by itself; the static call tells a
        // shown screen to read the balance again.
        VX_CarrierManager.RaiseCurrencyUpdate();
        Assert.Equal("5,000", screen.Manager.currentCurrency.Value);

        // While hidden the screen ignores the call, so the text keeps 5,000 although the balance
        // is now 7.
        screen.Manager.Object.SetActive(false);
        PrefStore.SetInt(PrefKeys.Currency, 7);
        VX_CarrierManager.RaiseCurrencyUpdate();
        Assert.Equal("5,000", screen.Manager.currentCurrency.Value);
    }

    /// <summary>
    /// Up to index 2 there is no glide. From 3 on the target is (completed + 1) / 21, so 9 gives 10
    /// / 21, about 0.476. Progress beyond the last phase is held at 1, as the case of 40 shows, and
    /// a longer way takes more time.
    /// </summary>
    [Theory]
    [InlineData(-1, null, null)]
    [InlineData(2, null, null)]
    [InlineData(3, 4f / 21f, 0.3020f)]
    [InlineData(9, 10f / 21f, 0.6421f)]
    [InlineData(20, 1f, 1.1f)]
    [InlineData(40, 1f, 1.1f)]
    public void The_strip_glides_to_the_progress_once_four_phases_are_done(int completed, float? target, float? seconds)
    {
        var page = CarrierPageHandler.PageFor(completed, 21);
        Assert.Equal(target is null, page is null);
        if (page is not { } p) return;
        Assert.Equal(target!.Value, p.Target, 4);
        Assert.Equal(seconds!.Value, p.Seconds, 3);
    }

    [Fact]
    public void Opening_the_screen_glides_the_strip_over_the_duration()
    {
        using var screen = new Screen(completedLastMission: 9);
        var pages = screen.Manager.GetComponent<CarrierPageHandler>()!;
        var glide = pages.Glide!;
        Assert.Equal(10f / 21f, glide.To, 4);
        Assert.Equal(0.642f, glide.Duration, 3);

        // Fifteen steps of 0.02 s make 0.3 s, less than half of the 0.642 s glide, so the strip
        // must be strictly between start and target.
        for (int i = 0; i < 15; i++) screen.Game.World.Step(0.02f);
        float midway = pages._scrollRect!.HorizontalNormalizedPosition;
        Assert.InRange(midway, 0.01f, 10f / 21f - 0.01f);

        // Forty more steps bring the total to about 1.1 s, well past the end, so the strip must
        // rest on the target without overshooting.
        for (int i = 0; i < 40; i++) screen.Game.World.Step(0.02f);
        Assert.Equal(10f / 21f, pages._scrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_start_button_starts_a_career_race_of_the_selected_phase()
    {
        using var screen = new Screen(completedLastMission: 20);
        int builtRaces = 0;
        // Registers a race scene that only counts how often it is built, so the launch can be
        // checked without creating a race.
        screen.Game.World.Scenes.Registry.Register(3, "Race", _ => builtRaces++);
        // Switched on beforehand so that the check for 0 shows the start button turning
        // multiplayer off.
        PrefStore.SetInt(PrefKeys.Multiplayer, 1);
        screen.Tiles[17].button!.Click();

        screen.Manager.startPhaseButton!.GetComponent<Button>()!.Click();
        // The race scene is built during the step after the click, not by the click itself.
        screen.Game.World.Step(0.02f);

        Assert.Equal(1, builtRaces);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.IsCarrierModeActive));
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.Multiplayer));
        Assert.Equal(17, PrefStore.GetInt(PrefKeys.ClickedObject));
        Assert.Equal(3, PrefStore.GetInt(PrefKeys.SelectedModeIndex));
    }
}
