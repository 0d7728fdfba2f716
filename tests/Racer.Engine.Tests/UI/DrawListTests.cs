/*
 * Checks the draw items a UI system collects from a world's canvases, and the lines a text is
 * broken into. The first test builds two canvases, collects their items into a list and compares
 * order, pixel rects, alpha and font size. The wrapping tests read a text's lines directly, with a
 * font size picked so that one character is 10 units wide.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Items_come_bottom_first_in_pixels_with_group_alpha_and_scaled_font()
    {
        using var world = new World();
        var ui = UiSystem.Of(world);
        // Half of 1920×1080 gives a canvas scale of 0.5: the 400×200 panel becomes 200×100 pixels
        // at x (960 - 200) / 2 = 380 and y (540 - 100) / 2 = 220, and the 40-unit font becomes 20.
        ui.SetScreenSize(960, 540);
        var top = Ui.Canvas(world, "Top", sortOrder: 1);
        // Created after Top yet listed first, because the sort order decides and not the order of
        // creation.
        var bottom = Ui.Canvas(world, "Bottom");
        var panel = Ui.Panel(bottom.Transform, "Panel", new Vector2(400, 200), new Color(1, 0, 0, 0.8f));
        panel.Object.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var fill = Ui.Image(top.Transform, "Bar", "bar", new Vector2(200, 20));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 1.7f;
        var label = Ui.Text(top.Transform, "Label", "Speed", new Vector2(300, 60), 40f);
        var hidden = Ui.Text(top.Transform, "Hidden", "x", new Vector2(10, 10));
        hidden.Enabled = false;
        var faded = Ui.Panel(top.Transform, "Faded", new Vector2(10, 10), Color.White);
        faded.Object.AddComponent<AlphaGroup>().Alpha = 0f;

        var items = new List<UiDrawItem>();
        ui.CollectDrawItems(items);

        // The disabled text and the panel in the alpha 0 group give no item at all, so three
        // remain.
        Assert.Equal(new Graphic[] { panel, fill, label }, items.Select(i => i.Source));
        Assert.Equal(new UiRect(380, 220, 200, 100), items[0].Rect);
        Assert.Equal(0.4f, items[0].Color.A, 4);
        Assert.Equal((UiDrawKind.Image, "bar", 1f), (items[1].Kind, items[1].Sprite, items[1].FillAmount));
        Assert.Equal(UiDrawKind.Text, items[2].Kind);
        Assert.Equal(20f, items[2].FontSize, 3);
        Assert.Equal(new[] { "Speed" }, items[2].Lines);
        Assert.Null(items[2].Clip);
    }

    [Theory]
    [InlineData(HorizontalOverflow.Wrap, VerticalOverflow.Overflow, new[] { "one two", "three", "four" })]
    [InlineData(HorizontalOverflow.Wrap, VerticalOverflow.Truncate, new[] { "one two", "three" })]
    [InlineData(HorizontalOverflow.Overflow, VerticalOverflow.Truncate, new[] { "one two three four" })]
    public void Text_wraps_at_spaces_and_cuts_lines_below_its_rect(HorizontalOverflow h, VerticalOverflow v, string[] expected)
    {
        using var world = new World();
        // 10 units per character (0.55 em at ~18.2), two lines of 22 units fit in the height.
        var text = Ui.Text(Ui.Canvas(world, "C").Transform, "T", "one two three four", new Vector2(75, 45), 10f / 0.55f);
        text.HorizontalOverflow = h;
        text.VerticalOverflow = v;
        Assert.Equal(expected, text.Lines);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut()
    {
        using var world = new World();
        // 40 / 10 gives four letters a line, and with no space to break at the word is split
        // between letters.
        var text = Ui.Text(Ui.Canvas(world, "C").Transform, "T", "abcdefghij", new Vector2(40, 500), 10f / 0.55f);
        text.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, text.Lines);
    }
}
