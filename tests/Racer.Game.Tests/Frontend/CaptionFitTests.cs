/*
 * Checks that text too wide for its box gets a smaller font, for button captions and for labels
 * passed through Kit.Fit. Each test builds one control on a canvas, runs a frame, then measures
 * the text at the resulting font size with the UI system's own measurer.
 */
using System.Numerics;
using Racer.Engine.UI;
using Racer.Game.Tests.TestSupport;
using Racer.Game.UI;

namespace Racer.Game.Tests.Frontend;

public class CaptionFitTests
{
    [Theory]
    [InlineData("CLOSE")]
    [InlineData("SCHLIESSEN")]
    [InlineData("BEENDEN")]
    public void A_caption_keeps_a_margin_inside_its_button_in_every_language(string word)
    {
        using var game = new GameTestWorld();
        var canvas = Racer.Engine.UI.Ui.Canvas(game.World, "Canvas");
        var button = Kit.Button(canvas.Transform, "Close", "", new Vector2(200f, 76f), Vector2.Zero, () => { });
        var caption = Kit.Caption(button);
        // Read while the caption is still empty, so it is the size before any shrinking and the
        // upper bound in the last check.
        float designed = caption.FontSize;
        caption.Value = word;
        game.World.StepFrames(1);
        var measure = UiSystem.Of(game.World).TextMeasurer;
        // The button is 200 wide with 16 kept free on either side, leaving 168; the extra 0.5
        // absorbs rounding.
        Assert.True(measure.MeasureWidth(word, caption.FontSize) <= 200f - 2f * 16f + 0.5f, $"{word} at {caption.FontSize}");
        Assert.True(caption.FontSize <= designed && caption.FontSize >= designed * CaptionFit.SmallestShare);
    }

    [Theory]
    [InlineData("Highway Sunset", false)]
    [InlineData("Autobahn Abendrot", true)]
    public void A_fitted_label_is_set_smaller_only_when_its_text_is_wider_than_its_box(string text, bool smaller)
    {
        using var game = new GameTestWorld();
        var canvas = Racer.Engine.UI.Ui.Canvas(game.World, "Canvas");
        var label = Kit.Fit(Kit.Plain(canvas.Transform, "Name", text, new Vector2(280f, 50f), Vector2.Zero, 34f, bold: true));
        game.World.StepFrames(1);
        var measure = UiSystem.Of(game.World).TextMeasurer;
        // Here the margin is 4 a side: 280 - 8 = 272, plus the same tolerance.
        Assert.True(measure.MeasureWidth(text, label.FontSize) <= 280f - 2f * 4f + 0.5f, $"{text} at {label.FontSize}");
        Assert.Equal(smaller, label.FontSize < 34f);
    }
}
