/*
 * Checks button listeners, clicks made from code, and which button the submit key presses. Submit
 * goes to the focused button if that can be pressed, else to the canvas's default button, else
 * nowhere. Tapped input takes effect only when a frame is stepped, so a Step follows each Tap.
 * Listeners record their calls in lists or counters that the assertions compare.
 */
using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class ButtonAndSubmitTests
{
    [Fact]
    public void Listeners_are_added_removed_and_cleared_and_a_failing_one_does_not_stop_the_rest()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        var button = Ui.Button(canvas.Transform, "B", "B", new Vector2(100, 50));
        var calls = new List<string>();
        // Kept in a variable because RemoveListener below needs the same delegate that was added.
        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("c"));

        using (var log = Log.Capture())
        {
            // Click returns true although the second listener throws: the exception is logged and
            // the third listener still runs.
            Assert.True(button.Click());
            Assert.True(log.Contains(LogLevel.Exception, "UI listener"));
        }
        Assert.Equal(new[] { "a", "c" }, calls);

        button.OnClick.RemoveListener(a);
        button.Click();
        Assert.Equal(new[] { "a", "c", "c" }, calls);

        button.OnClick.RemoveAllListeners();
        button.Click();
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_programmatic_click_respects_interactable_and_activity()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        var button = Ui.Button(canvas.Transform, "B", "B", new Vector2(100, 50));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        // Deactivating the canvas, not the button itself, is enough to make Click return false.
        // Neither refused click reaches the listener, so the final count is 1.
        canvas.Object.SetActive(false);
        Assert.False(button.Click());
        canvas.Object.SetActive(true);
        Assert.True(button.Click());
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds two buttons 300 units left and right of the canvas centre. Clicks holds the presses
    /// of the focus button at index 0 and of the default at index 1; the listeners write to the
    /// same array the caller gets. The caller owns the world and must dispose it.
    /// </summary>
    private static (World World, Button Focus, Button Default, int[] Clicks) SubmitScene()
    {
        var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        var focus = Ui.Button(canvas.Transform, "Focus", "F", new Vector2(100, 50), new Vector2(-300, 0));
        var def = Ui.Button(canvas.Transform, "Default", "D", new Vector2(100, 50), new Vector2(300, 0));
        canvas.DefaultButton = def;
        var clicks = new int[2];
        focus.OnClick.AddListener(() => clicks[0]++);
        def.OnClick.AddListener(() => clicks[1]++);
        return (world, focus, def, clicks);
    }

    [Fact]
    public void Submit_presses_the_default_button_then_the_focused_one_once_focus_is_taken()
    {
        var (world, focus, _, clicks) = SubmitScene();
        using var _w = world;

        // Nothing has focus yet, so the press goes to the default button.
        world.Input.Tap(InputNames.Submit);
        world.Step(1f / 60f);
        Assert.Equal(new[] { 0, 1 }, clicks);

        // Clicking a button focuses it; the submit key then presses it instead of the default.
        Pointer.Click(world, new Vector2(960 - 300, 540));
        Assert.Equal(new[] { 1, 1 }, clicks);
        world.Input.Tap(InputNames.Submit);
        world.Step(1f / 60f);
        Assert.Equal(new[] { 2, 1 }, clicks);

        // Clicking empty space drops the focus.
        Pointer.Click(world, new Vector2(5, 5));
        world.Input.Tap(InputNames.Submit);
        world.Step(1f / 60f);
        Assert.Equal(new[] { 2, 2 }, clicks);
    }

    /// <summary>
    /// A default button that is locked or hidden leaves submit without a target, so no button is
    /// pressed. A locked focused button passes the press on to the default, which gives 1.
    /// </summary>
    [Theory]
    [InlineData("default locked", 0)]
    [InlineData("default hidden", 0)]
    [InlineData("focused locked", 1)]
    public void Submit_skips_buttons_that_cannot_be_pressed(string label, int expectedDefaultClicks)
    {
        var (world, focus, def, clicks) = SubmitScene();
        using var _w = world;
        switch (label)
        {
            case "default locked": def.Interactable = false; break;
            case "default hidden": def.Object.SetActive(false); break;
            // Select comes first, so the button holds the focus when it is locked.
            case "focused locked": focus.Select(); focus.Interactable = false; break;
        }
        world.Input.Tap(InputNames.Submit);
        world.Step(1f / 60f);
        Assert.Equal(new[] { 0, expectedDefaultClicks }, clicks);
    }
}
