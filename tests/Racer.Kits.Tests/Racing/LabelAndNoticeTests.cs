/*
 * Checks three UI components of the racing kit in a bare World: a timed notice, a label that
 * counts up to its number and a label that slides home from an offset. A test adds the component,
 * starts it by a direct call or a broadcast message, and steps the world to compare text or offset
 * on the way and at the end. Where TimeScale is 0, the component has to run on real time.
 * GetNumber and Animate are broadcast by name, so renaming either breaks its test at run time, not
 * at compile time.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class LabelAndNoticeTests
{
    [Fact]
    public void A_notice_shows_its_texts_for_three_real_seconds_even_when_the_game_is_frozen()
    {
        using var world = new World();
        var info = world.Create("Info", o => o.AddComponent<VX_UIInfoDisplayer>()).GetComponent<VX_UIInfoDisplayer>()!;
        Assert.Same(info, VX_UIInfoDisplayer.Instance);
        Assert.False(info.IsShowing);

        world.Clock.TimeScale = 0f;
        info.ShowInfo("Not Enough Coins", "You have to earn 1 more coins to purchase this paint", InfoType.NotEnoughMoney);
        Assert.True(info.IsShowing);
        Assert.Equal("Not Enough Coins", info.Title);
        Assert.Equal("You have to earn 1 more coins to purchase this paint", info.Message);
        Assert.Equal(InfoType.NotEnoughMoney, info.CurrentType);
        Assert.Equal(VX_UIInfoDisplayer.ColourOf(InfoType.NotEnoughMoney), info.titleText!.Color);

        // The second notice starts at 2 s, and the check at 4.5 s is past the first one's end at 3
        // s, so it holds only if ShowInfo restarts the timer. Another 0.6 s brings the second
        // notice to 3.1 s.
        world.RunFor(2f);
        info.ShowInfo("Second", "again", InfoType.Info);
        world.RunFor(2.5f);
        Assert.True(info.IsShowing, "a new notice starts its own three seconds");
        world.RunFor(0.6f);
        Assert.False(info.IsShowing);
    }

    [Theory]
    [InlineData("1234", 1234.0)]
    [InlineData("2.50", 2.5)]
    [InlineData("0", 0.0)]
    public void A_count_label_counts_up_to_its_number_and_ends_on_its_exact_text(string shown, double value)
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Panel");
        var text = Ui.Text(canvas.Transform, "Total", "", new Vector2(200, 50));
        var counter = text.Object.AddComponent<VX_UICountAnimation>();
        // Set after the component was added to an empty label, so the number has to be read when
        // GetNumber arrives.
        text.Value = shown;
        world.Clock.TimeScale = 0f;
        canvas.Object.BroadcastMessage("GetNumber");
        Assert.True(counter.IsCounting);
        // "2.50" has 4 characters and its point at index 1, so 4 - 1 - 1 = 2 decimals and a start
        // of "0.00"; "1234" starts at "0".
        int decimals = shown.Contains('.') ? shown.Length - shown.IndexOf('.') - 1 : 0;
        Assert.Equal(0.0.ToString("F" + decimals, System.Globalization.CultureInfo.InvariantCulture), text.Value);
        world.RunFor(counter.duration / 2f);
        double midway = double.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 0.0, value);
        // For 1234 this demands 370.2 to 1172.3, which fails a label that waits at 0 or jumps to
        // its end; the wider range above accepts both.
        if (value > 10) Assert.InRange(midway, value * 0.3, value * 0.95);
        world.RunFor(counter.duration);
        Assert.Equal(shown, text.Value);
        Assert.False(counter.IsCounting);
    }

    [Fact]
    public void A_count_label_without_a_number_keeps_its_text()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Panel");
        var text = Ui.Text(canvas.Transform, "Name", "Win!", new Vector2(200, 50));
        var counter = text.Object.AddComponent<VX_UICountAnimation>();
        counter.GetNumber();
        world.RunFor(2f);
        Assert.Equal("Win!", text.Value);
        Assert.False(counter.IsCounting);
    }

    [Fact]
    public void A_slide_label_starts_at_its_offset_and_eases_home_on_Animate()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Panel");
        var text = Ui.Text(canvas.Transform, "Score", "10", new Vector2(200, 50), position: new Vector2(40, 20));
        var slide = text.Object.AddComponent<VX_UIButtonSlideAnimation>();
        slide.from = new Vector2(-600f, 0f);
        world.Clock.TimeScale = 0f;
        canvas.Object.BroadcastMessage("Animate");
        Assert.Equal(new Vector2(-600f, 0f), text.Rect.AnimatedOffset);
        float last = 600f;
        for (int i = 0; i < 10; i++)
        {
            world.Step(slide.duration / 10f);
            float now = MathF.Abs(text.Rect.AnimatedOffset.X);
            Assert.True(now < last, "the label does not move steadily home");
            last = now;
        }
        // Ten tenths may miss the full duration by float rounding, so a little extra time lets the
        // slide finish.
        world.Step(0.05f);
        Assert.Equal(Vector2.Zero, text.Rect.AnimatedOffset);
        Assert.Equal(new Vector2(40, 20), text.Rect.AnchoredPosition);
        Assert.False(slide.IsAnimating);
    }
}
