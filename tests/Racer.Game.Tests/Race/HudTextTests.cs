/*
 * Checks how HUD numbers are written into a text: rounded to fixed decimals, with commas between
 * thousands. It also checks that the same shown number gives the same string object, so a counter
 * updated each frame need not make new text.
 */
using Racer.Engine;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class HudTextTests
{
    [Theory]
    [InlineData(0f, 0, "0")]
    [InlineData(187.6f, 0, "188")]
    [InlineData(4321.4f, 0, "4,321")]
    [InlineData(3.14159f, 2, "3.14")]
    [InlineData(-0.5f, 2, "-0.50")]
    [InlineData(87.66f, 1, "87.7")]
    [InlineData(12345678f, 0, "12,345,678")]
    public void Numbers_read_in_their_fixed_formats(float value, int decimals, string shown)
    {
        using var world = new World();
        var text = world.Create("Label", o => o.AddComponent<Text>()).GetComponent<Text>()!;
        HudText.SetFixed(text, value, decimals);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void A_text_keeps_its_string_while_the_number_it_shows_stands_still()
    {
        using var world = new World();
        var text = world.Create("Speed", o => o.AddComponent<Text>()).GetComponent<Text>()!;
        HudText.SetFixed(text, 150.2f, 0);
        var first = text.Value;

        // 150.2 and 149.8 both round to 150, so the text must stay untouched. Assert.Same compares
        // references, not characters.
        HudText.SetFixed(text, 149.8f, 0);
        Assert.Same(first, text.Value);

        HudText.SetFixed(text, 151f, 0);
        // Back to 150 after showing 151: the earlier string is used again, so more than the last
        // value is remembered.
        HudText.SetFixed(text, 150f, 0);
        Assert.Equal("150", text.Value);
        Assert.Same(first, text.Value);

        HudText.SetInt(text, 7);
        Assert.Equal("7", text.Value);
    }
}
