/*
 * Checks how a Text stores characters given as a span or a string, and when it reuses or rebuilds
 * the string, the lines and the layout that follow from them. Each test puts one label in a world
 * of its own, changes it through SetValue or Value, and reads it back through ValueSpan, Value,
 * Lines, draw items or its size. Several tests compare object identity, because the reuse itself
 * is what they check.
 */
using System.Numerics;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class TextBufferTests
{
    /// <summary>
    /// The box is wide enough to keep the texts on one line: the longest here has 41 characters,
    /// about 451 units at 11 units each.
    /// </summary>
    private static Text Label(World world) =>
        Ui.Text(Ui.Canvas(world, "C").Transform, "T", "start", new Vector2(2000, 100), 20f);

    [Fact]
    public void Characters_set_from_a_span_read_and_draw_like_a_string_through_every_change_of_length()
    {
        using var world = new World();
        var text = Label(world);
        var ui = UiSystem.Of(world);
        var items = new List<UiDrawItem>();

        // Grow past the buffer, shrink inside it, then back to a plain string and to empty.
        string[] shown = ["12", "1234567890.12345678901234567890.123456789", "9.5", "-0.50"];
        foreach (var s in shown)
        {
            text.SetValue(s.AsSpan());
            Assert.True(text.ValueSpan.SequenceEqual(s));
            // The same list is passed in each round, so Single also requires that collecting
            // replaces the old items.
            ui.CollectDrawItems(items);
            Assert.Equal(new[] { s }, items.Single().Lines);
            Assert.Equal(s, text.Value);
        }

        text.Value = "plain";
        Assert.True(text.ValueSpan.SequenceEqual("plain"));
        Assert.Equal(new[] { "plain" }, text.Lines);
        text.SetValue("");
        Assert.Equal("", text.Value);
        // Null is taken as the empty text, so Value never reads back null here.
        text.Value = null!;
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void The_same_characters_again_keep_the_string_and_the_lines()
    {
        using var world = new World();
        var text = Label(world);
        text.SetValue("150");
        var first = text.Value;
        var lines = text.Lines;

        text.SetValue("150");
        Assert.Same(first, text.Value);
        // A new string object with equal characters shows that the comparison is by content, not
        // by reference.
        text.Value = new string("150".AsSpan());
        Assert.Same(lines, text.Lines);

        text.SetValue("151");
        Assert.NotSame(lines, text.Lines);
        Assert.Equal(new[] { "151" }, text.Lines);
    }

    [Fact]
    public void A_one_line_text_that_keeps_changing_takes_its_lines_in_two_lists_in_turn()
    {
        using var world = new World();
        var text = Label(world);
        text.Value = "1";
        var first = text.Lines;
        text.Value = "2";
        var second = text.Lines;
        // The lines handed out before the last change are still what they were.
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "1" }, first);
        Assert.Equal(new[] { "2" }, second);

        text.Value = "3";
        // The third change fills the first list again, so the variable first now reads "3". Lines
        // that a caller holds stay valid through one change, not two.
        Assert.Same(first, text.Lines);
        Assert.Equal(new[] { "3" }, text.Lines);
        Assert.Equal(new[] { "2" }, second);

        // A wrapped text gets lists of its own, and a one-line text after it is back in turn.
        text.Value = "a\nb";
        Assert.Equal(new[] { "a", "b" }, text.Lines);
        text.Value = "4";
        Assert.Equal(new[] { "4" }, text.Lines);
    }

    [Fact]
    public void Setting_characters_makes_no_string_until_the_text_is_read()
    {
        using var world = new World();
        var text = Label(world);
        // This text of 18 characters makes the buffer larger than the loop's one or two digits
        // need, so growth is not counted.
        text.SetValue("warm up the buffer");
        Span<char> digits = stackalloc char[8];

        // The count covers this thread only, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            i.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            text.SetValue(digits[..written]);
        }
        // The difference is taken before the assertions and the read of Value, which may allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("99", text.Value);
    }

    [Fact]
    public void A_fitted_text_follows_its_characters_and_font_size()
    {
        using var world = new World();
        var text = Label(world);
        var fit = text.Object.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        var ui = UiSystem.Of(world);

        // 0.55 em per character at 20 units: 11 units a character.
        (string Shown, float Size, float Width)[] steps = [("1234", 20f, 44f), ("1234", 40f, 88f), ("12", 40f, 44f)];
        // Each later step changes one thing: doubling the font size gives 4 x 22 = 88, then
        // halving the text gives 2 x 22 = 44.
        foreach (var (shown, size, width) in steps)
        {
            text.SetValue(shown);
            text.FontSize = size;
            ui.LayoutNow();
            Assert.Equal(width, text.Rect.Size.X, 3);
        }
        // The font size is still 40, so six characters take 6 x 22 = 132 units, this time set
        // through the string property.
        text.Value = "123456";
        ui.LayoutNow();
        Assert.Equal(132f, text.Rect.Size.X, 3);
    }
}
