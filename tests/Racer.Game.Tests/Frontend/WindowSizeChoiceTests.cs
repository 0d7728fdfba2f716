/*
 * Checks that the settings screen offers window sizes by the size of the screen and that a click
 * reaches both the display and the preferences. A small in-memory display takes the host's place
 * and is installed before the menu scene loads. The test then opens the settings, reads the rows
 * by object name and clicks them.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.Scenes;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Frontend;

public class WindowSizeChoiceTests
{
    /// <summary>
    /// Screen size is fixed by the constructor; the other values simply keep what the settings
    /// write, so the test can read them back.
    /// </summary>
    private sealed class Display((int, int) screen) : IDisplayOptions
    {
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; }
        public int Quality { get; set; }
        public (int Width, int Height) WindowSize { get; set; } = (1024, 600);
        public (int Width, int Height)? ScreenSize => screen;
    }

    [Fact]
    public void The_settings_offer_only_the_window_sizes_that_fit_the_screen()
    {
        using var game = new GameTestWorld();
        RaceCars.Install();
        var display = new Display((1280, 720));
        HostSettings.State.Display = display;
        GameScenes.Register(game.World.Scenes.Registry);
        game.LoadScene(MainMenuScene.BuildIndex);
        var screen = SceneObject.FindObjectOfType<SettingsController>(includeInactive: true)!;
        // The settings start hidden, so they are activated and given a moment to fill their rows.
        screen.Object.SetActive(true);
        game.World.RunFor(0.1f);

        string Caption(int i) => SceneObject.FindIncludingInactive("Window Size " + i)!.GetComponentInChildren<Text>(true)!.Value;
        // A size equal to the screen still fits: 1280×720 is offered on a 1280×720 screen, and no
        // third row exists.
        Assert.Equal(new[] { "1024×600", "1280×720" }, new[] { Caption(0), Caption(1) });
        Assert.Null(SceneObject.FindIncludingInactive("Window Size 2"));

        SceneObject.FindIncludingInactive("Window Size 1")!.GetComponent<Button>()!.Click();
        // One click has to land in three places: the display, the two stored numbers and the index
        // of the selected row.
        Assert.Equal((1280, 720), display.WindowSize);
        Assert.Equal((1280, 720), (PrefStore.GetInt(HostSettings.WindowWidthKey), PrefStore.GetInt(HostSettings.WindowHeightKey)));
        Assert.Equal(1, SettingsController.WindowSize);

        // The graphics row shows the host's quality, and a click changes it and is remembered.
        string Quality(int i) => SceneObject.FindIncludingInactive("Quality " + i)!.GetComponentInChildren<Text>(true)!.Value;
        Assert.Equal(new[] { "Low", "Medium", "High" }, new[] { Quality(0), Quality(1), Quality(2) });
        SceneObject.FindIncludingInactive("Quality 2")!.GetComponent<Button>()!.Click();
        Assert.Equal((2, 2), (display.Quality, PrefStore.GetInt(HostSettings.QualityKey)));
        // The levels run from 0 to 2, so 7 is out of range and must leave the display at 2.
        screen.SetQuality(7);
        Assert.Equal(2, display.Quality);
    }
}
