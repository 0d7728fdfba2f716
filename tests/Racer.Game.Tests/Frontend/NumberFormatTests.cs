/*
 * Checks that coins, fixed decimals, distances and HUD text take their grouping and decimal marks
 * from the language selected in the world's localisation service. Each test creates a world, loads
 * the locale catalogue from the content folder, selects a language and only then formats, because
 * the formatting calls take no language argument.
 */
using Racer.Engine.Localisation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Frontend;

public class NumberFormatTests
{
    [Theory]
    [InlineData("en", "10,558", "1,234.57", "-0.50", "0.350")]
    [InlineData("de", "10.558", "1.234,57", "-0,50", "0,350")]
    [InlineData("es", "10.558", "1.234,57", "-0,50", "0,350")]
    [InlineData("tr", "10.558", "1.234,57", "-0,50", "0,350")]
    public void Every_number_follows_the_selected_language(string language, string coins, string fixedTwo, string negative, string remaining)
    {
        using var game = new GameTestWorld();
        var locales = LocalisationService.Of(game.World);
        locales.Use(LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!));
        Assert.True(locales.Select(language));

        Assert.Equal(coins, Format.Coins(10558));
        Assert.Equal(fixedTwo, Format.Fixed(1234.567, 2));
        Assert.Equal(negative, Format.Fixed(-0.5, 2));
        // A small negative that rounds to zero must lose its sign: -0.2 without decimals reads
        // "0", not "-0".
        Assert.Equal("0", Format.Fixed(-0.2, 0));
        // The input is in metres and the result has three decimals, so 350 becomes 0.350 with the
        // language's decimal mark.
        Assert.Equal(remaining, Racer.Game.Career.RemainingFormat.Kilometres(350));
        // The HUD writes the same marks without making strings.
        var text = Racer.Engine.UI.Ui.Text(Racer.Engine.UI.Ui.Canvas(game.World, "Canvas").Transform, "Score", "", new System.Numerics.Vector2(100f, 40f));
        // 10558.2 without decimals rounds to 10558, so the HUD path must give the same text as the
        // coin format.
        HudText.SetFixed(text, 10558.2f, 0);
        Assert.Equal(coins, text.Value);
    }

    [Fact]
    public void Switching_the_language_switches_the_marks_and_no_language_writes_english_ones()
    {
        // This runs before the test has created a world or selected a language, so it covers the
        // default marks.
        Assert.Equal("10,558", Format.Coins(10558));
        using var game = new GameTestWorld();
        var locales = LocalisationService.Of(game.World);
        locales.Use(LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!));
        locales.Select("de");
        Assert.Equal("2.354", Format.Number(2354));
        locales.Select("en");
        Assert.Equal("2,354", Format.Number(2354));
    }
}
