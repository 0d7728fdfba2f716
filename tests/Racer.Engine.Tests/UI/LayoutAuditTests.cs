/*
 * Lays out real buttons on a canvas and checks what LayoutAudit reports about them: a list of
 * buttons with their screen rectangles and whether they are usable, and a list of problems in
 * words. Each test takes a world and canvas from Screen, places its controls in canvas units, then
 * runs the audit once on the world's UiSystem. Positions are offsets from the canvas centre with y
 * upwards, while reported rectangles are in pixels from the top left.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class LayoutAuditTests
{
    // A 1920×1080 canvas on a 1280×720 screen: every canvas unit is two thirds of a pixel.
    private static (World World, Canvas Canvas) Screen()
    {
        var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        UiSystem.Of(world).SetScreenSize(1280f, 720f);
        return (world, canvas);
    }

    [Fact]
    public void Buttons_inside_the_window_apart_from_each_other_pass()
    {
        var (world, canvas) = Screen();
        // The discard-like local only ties the world's disposal to the end of the test.
        using var _ = world;
        Ui.Button(canvas.Transform, "Left", "L", new Vector2(300f, 100f), new Vector2(-400f, 0f));
        Ui.Button(canvas.Transform, "Right", "R", new Vector2(300f, 100f), new Vector2(400f, 0f));
        var (buttons, problems) = LayoutAudit.Check(UiSystem.Of(world));
        Assert.Empty(problems);
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.Usable));
        // The left button is centred at 960 - 400 = 560 and 300 wide, so it starts at 410 units,
        // or 273.33 pixels. Its top is 540 - 50 = 490 units, or 326.67 pixels.
        Assert.Equal(new UiRect(273.33f, 326.67f, 200f, 66.67f), Round(buttons.Single(b => b.Path.EndsWith("Left")).Screen));
    }

    [Fact]
    public void A_button_past_the_edge_and_two_that_overlap_are_each_named()
    {
        var (world, canvas) = Screen();
        using var _ = world;
        // The right edge lies at 960 + 900 + 150 = 2010 units, past the canvas width of 1920.
        Ui.Button(canvas.Transform, "Off Edge", "X", new Vector2(300f, 100f), new Vector2(900f, 0f));
        Ui.Button(canvas.Transform, "Under", "A", new Vector2(300f, 100f), new Vector2(0f, 200f));
        // Under ends at x = 150 and Over starts at x = 100, so they share a strip of 50 units.
        // Neither covers the other's centre, which would be reported as covered instead.
        Ui.Button(canvas.Transform, "Over", "B", new Vector2(300f, 100f), new Vector2(250f, 220f));
        var (_, problems) = LayoutAudit.Check(UiSystem.Of(world));
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("'Canvas/Off Edge'") && p.Contains("outside the 1280×720 window"));
        Assert.Contains(problems, p => p.Contains("'Canvas/Under'") && p.Contains("'Canvas/Over'") && p.Contains("overlaps"));
    }

    [Fact]
    public void A_button_covering_the_centre_of_another_is_named_and_one_under_a_dialog_is_out_of_play()
    {
        var (world, canvas) = Screen();
        using var _ = world;
        Ui.Button(canvas.Transform, "Hidden", "A", new Vector2(200f, 100f), new Vector2(0f, -300f));
        Ui.Button(canvas.Transform, "On Top", "B", new Vector2(200f, 100f), new Vector2(0f, -300f));
        Ui.Button(canvas.Transform, "Menu Entry", "M", new Vector2(300f, 100f), new Vector2(0f, 100f));
        var dialog = Ui.Canvas(world, "Dialog", sortOrder: 5);
        var sheet = Ui.Panel(dialog.Transform, "Sheet", new Vector2(800f, 500f), Color.Black, new Vector2(0f, 100f));
        // The dialog's button lies over the menu entry's centre: the entry is out of play, not at fault.
        Ui.Button(sheet.Transform, "Confirm", "OK", new Vector2(200f, 80f), new Vector2(0f, 0f));
        var (buttons, problems) = LayoutAudit.Check(UiSystem.Of(world));
        // The later of two buttons in the same place lies on top, so only the earlier one is at
        // fault.
        Assert.Equal(new[] { "'Canvas/Hidden' at (573,527 133×67) is covered by the button 'Canvas/On Top'" }, problems);
        Assert.False(buttons.Single(b => b.Path == "Canvas/Menu Entry").Usable);
        Assert.True(buttons.Single(b => b.Path == "Dialog/Sheet/Confirm").Usable);
    }

    [Fact]
    public void Buttons_scrolled_out_of_a_scroll_view_count_only_where_they_show()
    {
        var (world, canvas) = Screen();
        using var _ = world;
        var view = Ui.ScrollView(canvas.Transform, "List", new Vector2(600f, 300f), new Vector2(600f, 1200f), horizontal: false, vertical: true);
        for (int i = 0; i < 8; i++)
        {
            var item = Ui.Button(view.Content!.Transform, "Item " + i, "I", new Vector2(560f, 120f));
            item.Rect.SetAnchor(new Vector2(0.5f, 1f));
            // Item centres lie 80, 230, 380 units and so on below the top of the content. With a
            // height of 120, item 1 ends at 290, inside the view's 300, and item 2 starts at 320,
            // outside it.
            item.Rect.AnchoredPosition = new Vector2(0f, -80f - i * 150f);
        }
        // The view sits low on the canvas: most items lie below the window, clipped by the view.
        view.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -350f);
        var (buttons, problems) = LayoutAudit.Check(UiSystem.Of(world));
        Assert.Empty(problems);
        Assert.Equal(new[] { "Item 0", "Item 1" }, buttons.Select(b => b.Path.Split('/')[^1]));
    }

    /// <summary>
    /// The scale of two thirds gives endless fractions, so rectangles are rounded to two decimals
    /// before they are compared for equality.
    /// </summary>
    private static UiRect Round(UiRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
