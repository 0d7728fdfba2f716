/*
 * Checks how sentences in metric units are turned into miles for the language in use. Each case
 * loads the locale catalog into a fresh game world, selects a language and compares the converted
 * sentence. The selection has to come before the conversion, since the decimal mark follows the
 * language.
 */
using Racer.Engine.Localisation;
using Racer.Game.Profile;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Profile;

public class UnitTextTests
{
    /// <summary>
    /// Speeds round to whole mph (100 km/h is 62.1, shown as 62), distances to two decimals.
    /// Turkish writes km/s for kilometres an hour, so 130 becomes 81.
    /// </summary>
    [Theory]
    [InlineData("en", "Hold above 100 km/h for 5 seconds before you cover 2 km.", "Hold above 62 mph for 5 seconds before you cover 1.24 mi.")]
    [InlineData("en", "Drive 1.5 km in 60 seconds.", "Drive 0.93 mi in 60 seconds.")]
    [InlineData("de", "Fahre 1,5 km in 60 Sekunden.", "Fahre 0,93 mi in 60 Sekunden.")]
    [InlineData("tr", "2 km'yi geçmeden 130 km/s üstünde kal.", "1,24 mi'yi geçmeden 81 mph üstünde kal.")]
    [InlineData("en", "Make 5 near misses in 60 seconds.", "Make 5 near misses in 60 seconds.")]
    public void Speeds_and_distances_read_in_miles_in_the_languages_marks(string language, string kilometres, string miles)
    {
        using var game = new GameTestWorld();
        var locales = LocalisationService.Of(game.World);
        locales.Use(LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!));
        locales.Select(language);
        Assert.Equal(miles, UnitText.InMiles(kilometres));
    }
}
