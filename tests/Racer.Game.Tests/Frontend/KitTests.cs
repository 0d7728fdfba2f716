/*
 * Checks the shared UI kit: readable captions on the button styles, the marking of a chosen tab,
 * and a toggle's mark and label. Each test builds its controls on a canvas in a fresh world and
 * reads colours and flags straight from the components. Luminance and Contrast supply the measure
 * for the readability test.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Tests.TestSupport;
using Racer.Game.UI;

namespace Racer.Game.Tests.Frontend;

public class KitTests
{
    // WCAG relative luminance and contrast; captions are bold and large, whose floor is 3.
    private static double Luminance(Color c)
    {
        // Turns a gamma-encoded channel in the range 0 to 1 into linear light: a straight line
        // near black, a power curve above it. The weights below add up to 1, so white has
        // luminance 1 and black 0.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        // The lighter colour goes on top, so argument order does not matter. Black against white
        // gives 1.05 / 0.05 = 21, and equal colours give 1.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData("Secondary")]
    [InlineData("Primary")]
    [InlineData("Confirm")]
    [InlineData("Danger")]
    [InlineData("Reward")]
    [InlineData("Quiet")]
    public void Every_button_style_has_a_caption_readable_on_its_face_in_every_state(string name)
    {
        // Parse throws on an unknown name, so renaming a style fails its case here until the
        // inline data follows.
        var style = Enum.Parse<ButtonStyle>(name);
        using var game = new GameTestWorld();
        var canvas = Ui.Canvas(game.World, "Canvas");
        var button = Kit.Button(canvas.Transform, "Button", null, new Vector2(300f, 90f), Vector2.Zero, () => { }, style);
        var face = button.Object.GetComponent<Image>()!.Color;
        var ink = Kit.Caption(button).Color;
        foreach (var state in new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed })
        {
            var tint = button.Colors.For(state);
            // The state's tint multiplies the face channel by channel, so a face of 0.5 under a
            // tint of 0.8 shows as 0.4. The caption's ink is compared untinted.
            var shown = new Color(face.R * tint.R, face.G * tint.G, face.B * tint.B);
            Assert.True(Contrast(shown, ink) >= 3.0, $"{style} {state}: {Contrast(shown, ink):F2}");
        }
        // The states are told apart: hover lightens less than a press darkens, and disabled fades.
        Assert.NotEqual(button.Colors.For(SelectionState.Normal), button.Colors.For(SelectionState.Highlighted));
        Assert.NotEqual(button.Colors.For(SelectionState.Highlighted), button.Colors.For(SelectionState.Pressed));
        // Disabled is left out of the contrast loop; what is asked of it is an alpha below 1.
        Assert.True(button.Colors.For(SelectionState.Disabled).A < 1f);
    }

    [Fact]
    public void Choosing_a_tab_marks_it_alone_and_moves_with_the_choice()
    {
        using var game = new GameTestWorld();
        var canvas = Ui.Canvas(game.World, "Canvas");
        var tabs = Enumerable.Range(0, 3)
            .Select(i => Kit.Tab(canvas.Transform, "Tab " + i, "", new Vector2(200f, 60f), new Vector2(i * 220f, 0f), () => { }))
            .ToArray();
        // The second choice matters: tab 2 has to lose the mark it gained in the first pass, not
        // just tab 0 gain one.
        foreach (int chosen in new[] { 2, 0 })
        {
            Kit.Choose(tabs, chosen);
            for (int i = 0; i < tabs.Length; i++)
            {
                var expected = i == chosen ? ButtonStyle.Primary : ButtonStyle.Secondary;
                // Face and ink are both compared, since a tab that changed one without the other
                // could end up with an unreadable caption.
                Assert.Equal(Kit.Face(expected), tabs[i].Object.GetComponent<Image>()!.Color);
                Assert.Equal(Kit.Ink(expected), Kit.Caption(tabs[i]).Color);
            }
        }
    }

    [Fact]
    public void A_toggle_shows_its_mark_only_while_on_and_carries_its_label()
    {
        using var game = new GameTestWorld();
        var canvas = Ui.Canvas(game.World, "Canvas");
        var toggle = Kit.Toggle(canvas.Transform, "Toggle", new Vector2(600f, 60f), Vector2.Zero, isOn: false, "frontend.menu.play");
        Assert.False(toggle.Checkmark!.Enabled);
        // No frame runs before the next check, so setting IsOn has to update the mark by itself.
        toggle.IsOn = true;
        Assert.True(toggle.Checkmark.Enabled);
        Assert.Equal(Theme.Accent, toggle.Checkmark.Color);
        game.World.StepFrames(1);
        // Asks for some text without naming it, so rewording the label behind the key does not
        // break the test.
        Assert.False(string.IsNullOrEmpty(toggle.Object.GetComponentInChildren<Text>()!.Value));
    }
}
