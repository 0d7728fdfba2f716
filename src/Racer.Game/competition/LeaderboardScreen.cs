/*
 * Lays out the leaderboard screen once, in code, and hands its parts to a LeaderboardController,
 * which does the loading, paging and input. Build makes a hidden root and puts the controller on
 * it, then fills the controller's fields with the tabs, rows and texts it later rewrites. Buttons
 * call back into the controller, so no state is kept here. Header and rows take their cells from
 * one shared helper, which keeps the columns aligned. The root must stay inactive until Build
 * returns, because enabling the controller starts a load that uses those fields.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;
using Racer.Rules.Runs;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Competition;

/// <summary>Builds the LEADERBOARDS screen: mode, map and period tabs above ten rows, paging and AROUND ME below.</summary>
internal static class LeaderboardScreen
{
    public const string ObjectName = "Leaderboards";

    /// <summary>
    /// The caller shows the screen by activating the returned controller's object; each activation
    /// runs OnEnable and so reloads the board.
    /// </summary>
    public static LeaderboardController Build(World world, Action close)
    {
        var canvas = Ui.Canvas(world, "Leaderboards Canvas", 8);
        var root = Ui.Rect(canvas.Transform, ObjectName, new Vector2(1920f, 1080f));
        root.Stretch();
        var back = Ui.Panel(root.Transform, "Leaderboards Backing", Vector2.Zero, Sheet);
        back.Rect.Stretch();
        // Built hidden: the board loads when the screen opens.
        root.Object.SetActive(false);
        var c = root.Object.AddComponent<LeaderboardController>();
        var t = root.Transform;
        Label(t, "Title", "competition.title", new Vector2(900f, 90f), new Vector2(0f, 470f), 64f, Accent, bold: true);
        // BACK does what Escape does: whatever close the menu gives the controller, set after this is built.
        Button(t, "Leaderboards Back Button", "competition.back", new Vector2(240f, 84f), new Vector2(-800f, 470f), () => (c.close ?? close)());
        // Inside the narrowest window (1024×600 leaves the canvas about 1 880 units wide).
        Button(t, "Ghost Best Button", "competition.ghost.best", new Vector2(240f, 64f), new Vector2(540f, 470f), () => c.RaceGhost(above: false), fontSize: 22f);
        Button(t, "Ghost Above Button", "competition.ghost.above", new Vector2(240f, 64f), new Vector2(790f, 470f), () => c.RaceGhost(above: true), fontSize: 22f);

        c.modeTabs = Tabs(t, "Mode", Enumerable.Range(0, Boards.Modes.Count).Select(i => "frontend.mode." + i).ToArray(), 370f, 330f, c.SetMode);
        // Caption keys start at 3, the same offset GhostRace.Prepare adds to get a map's scene
        // number, but SetMap still receives the tab's position from 0.
        c.mapTabs = Tabs(t, "Map", Enumerable.Range(3, Boards.Maps.Count).Select(i => "frontend.map." + i).ToArray(), 280f, 330f, c.SetMap);
        // The order must match LeaderboardController.Periods, which is indexed by tab position: 2,
        // the controller's starting period, is all time.
        c.periodTabs = Tabs(t, "Period", ["competition.daily", "competition.weekly", "competition.all"], 190f, 330f, c.SetPeriod);

        var header = Ui.Rect(t, "Header", new Vector2(1500f, 50f), new Vector2(0f, 110f));
        Columns(header.Transform, out var hr, out var hp, out var hs, out var hc, out var hd);
        Localise(hr, "competition.rank"); Localise(hp, "competition.player"); Localise(hs, "competition.score");
        Localise(hc, "competition.car"); Localise(hd, "competition.date");
        foreach (var h in new[] { hr, hp, hs, hc, hd }) { h.Color = Muted; h.Bold = true; }

        var rows = new LeaderboardController.Row[LeaderboardController.RowsPerPage];
        // Rows step down by 52 for a height of 48, leaving gaps of 4: row 0 is at 55 and row 9 at
        // 55 - 468 = -413, just above the paging buttons.
        for (int i = 0; i < rows.Length; i++)
        {
            var backing = ListRow(t, "Row " + i, new Vector2(1500f, 48f), new Vector2(0f, 55f - i * 52f));
            Columns(backing.Transform, out var rank, out var player, out var score, out var car, out var date);
            // The backing's object is the row's root, so switching it off on a short page hides
            // the five texts with it.
            rows[i] = new LeaderboardController.Row(backing.Object, backing, rank, player, score, car, date);
        }
        c.rows = rows;
        c.status = Label(t, "Status", "competition.loading", new Vector2(1400f, 60f), new Vector2(0f, -100f), 34f, Muted);
        c.boardTitle = Plain(t, "Board", "", new Vector2(600f, 40f), new Vector2(-600f, -478f), 24f, Muted, alignment: TextAnchor.MiddleLeft);
        Button(t, "Previous Page Button", "competition.prev", new Vector2(200f, 64f), new Vector2(-330f, -478f), () => c.Page(-1), fontSize: 28f);
        // Left empty because the controller's Show writes the page number and count.
        c.page = Plain(t, "Page", "", new Vector2(260f, 60f), new Vector2(-100f, -478f), 28f, Theme.Ink);
        Button(t, "Next Page Button", "competition.next", new Vector2(200f, 64f), new Vector2(130f, -478f), () => c.Page(1), fontSize: 28f);
        c.aroundMe = Button(t, "Around Me Button", "competition.aroundme", new Vector2(330f, 64f), new Vector2(450f, -478f), c.ToggleAroundMe, fontSize: 28f);
        Label(t, "Keys", "competition.keys", new Vector2(1500f, 40f), new Vector2(0f, -528f), 22f, Muted);
        // Cancel in the controller's Update invokes this field too, so replacing it redirects both
        // the key and BACK.
        c.close = close;
        return c;
    }

    private static Button[] Tabs(Transform parent, string name, string[] entries, float y, float width, Action<int> pick)
    {
        var tabs = new Button[entries.Length];
        // Centres the tabs on x = 0: three of width 330 give -(2 × 350) / 2 = -350, so they sit at
        // -350, 0 and 350.
        float left = -(entries.Length - 1) * (width + 20f) / 2f;
        for (int i = 0; i < entries.Length; i++)
        {
            // Each lambda needs its own copy; capturing i would make every tab pass its final
            // value, entries.Length.
            int index = i;
            tabs[i] = Button(parent, $"{name} Tab {i}", entries[i], new Vector2(width, 70f), new Vector2(left + i * (width + 20f), y), () => pick(index), fontSize: 28f);
        }
        return tabs;
    }

    /// <summary>
    /// Offsets are relative to the parent, so header and rows line up only while both are 1500 wide
    /// and centred alike.
    /// </summary>
    private static void Columns(Transform row, out Text rank, out Text player, out Text score, out Text car, out Text date)
    {
        rank = Plain(row, "Rank", "", new Vector2(120f, 50f), new Vector2(-670f, 0f), 30f, Theme.Ink, bold: true);
        player = Plain(row, "Player", "", new Vector2(520f, 50f), new Vector2(-330f, 0f), 30f, Theme.Ink, alignment: TextAnchor.MiddleLeft);
        score = Plain(row, "Score", "", new Vector2(220f, 50f), new Vector2(120f, 0f), 30f, Accent, bold: true, alignment: TextAnchor.MiddleRight);
        car = Plain(row, "Car", "", new Vector2(300f, 50f), new Vector2(400f, 0f), 26f, Muted);
        date = Plain(row, "Date", "", new Vector2(200f, 50f), new Vector2(640f, 0f), 26f, Muted);
    }
}
