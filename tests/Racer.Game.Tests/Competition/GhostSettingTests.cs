/*
 * Checks the ghost setting at both ends: the settings row that stores it and the leaderboard
 * button that obeys it. The first test moves through the settings with axis input and compares the
 * row's choice with GhostRace.Enabled and the stored preference. The second switches ghosts off
 * directly, asks for a ghost race and expects a hint in place of a race.
 */
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Competition;
using Racer.Game.Frontend;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Competition;

public sealed class GhostSettingTests
{
    [Fact]
    public void The_settings_ghosts_row_is_reached_with_keys_and_stores_the_switch_the_race_reads()
    {
        using var game = new GameTestWorld();
        var world = game.World;
        var settings = SettingsScreen.Build(Ui.Canvas(world, "Settings Canvas", 9).Transform, () => { });
        void Frames(int n = 2) { for (int i = 0; i < n; i++) world.Step(1f / 60f); }
        // Holds the axis for two frames and then centres it for two, so that the next call counts
        // as a new press.
        void Push(string axis, float value)
        {
            world.Input.SetAxis(axis, value, digital: true);
            Frames();
            world.Input.SetAxis(axis, 0f, digital: true);
            Frames();
        }
        settings.Object.SetActive(true);
        Frames();
        var nav = settings.rows!;
        int ghosts = nav.rows.FindIndex(r => r.Root.Name == "Ghosts Choices");
        // Above 0 rules out two cases at once: -1, when no such row is found, and 0, when the
        // focus could start on it and no key would be tested.
        Assert.True(ghosts > 0, "the general page has a ghosts row");
        Assert.True(GhostRace.Enabled, "ghosts are on by default");

        // Down from the first row reaches it, skipping the display rows a window without a display hides; the marker follows.
        var visited = new List<int> { nav.focus };
        // The count limits the walk to as many pushes as there are rows, so a row that can't be
        // reached fails the next assertion instead of looping forever.
        while (nav.focus != ghosts && visited.Count <= nav.rows.Count)
        {
            Push(InputNames.Vertical, -1f);
            visited.Add(nav.focus);
        }
        Assert.Equal(ghosts, nav.focus);
        Assert.All(visited, i => Assert.True(nav.rows[i].Root.ActiveInHierarchy, $"row {nav.rows[i].Root.Name} is hidden but took the focus"));
        Assert.Equal([ghosts], nav.rows.Select((r, i) => (r, i)).Where(x => x.r.Marker.Enabled).Select(x => x.i));

        // Right picks OFF: stored at once, with the other settings; left turns it back on; past the end nothing changes.
        Push(InputNames.Horizontal, 1f);
        Assert.False(GhostRace.Enabled);
        // The fallback passed here is 1, so reading 0 proves that the value was really stored.
        Assert.Equal(0, PrefStore.GetInt(GhostRace.SettingKey, 1));
        Push(InputNames.Horizontal, 1f);
        Assert.False(GhostRace.Enabled);
        Push(InputNames.Horizontal, -1f);
        Assert.True(GhostRace.Enabled);

        // Up from the first row wraps round to the last.
        nav.focus = 0;
        Push(InputNames.Vertical, 1f);
        // The wrap must land on the last visible row, which need not be the last one in the list.
        Assert.Equal(nav.rows.FindLastIndex(r => r.Root.ActiveInHierarchy), nav.focus);
    }

    [Fact]
    public void With_ghosts_off_the_leaderboards_ghost_buttons_say_where_to_turn_them_on_and_start_no_race()
    {
        using var game = new GameTestWorld();
        var world = game.World;
        var screen = LeaderboardScreen.Build(world, () => { });
        screen.Object.SetActive(true);
        world.Step(1f / 60f);
        // Switched off only after the screen is open, so the button has to go by the setting at
        // the time of the press.
        GhostRace.Enabled = false;

        screen.RaceGhost(above: false);

        Assert.True(screen.status!.Object.ActiveInHierarchy);
        Assert.Contains("Settings", screen.status.Value);
        Assert.Null(GhostRace.Current);
        Assert.Null(SceneObject.FindIncludingInactive("Ghosts Switch"));
    }
}
