/*
 * Checks how locale tables load and how a world's localisation service chooses and serves them. A
 * catalog is built from named JSON texts or from a folder, Use hands it to the service, and
 * lookups then follow the selected locale. Most tests use the small Sample catalog; two read the
 * shipped tables, so those depend on the content folder being found. Bad input is expected to end
 * up in the catalog's problems instead of throwing.
 */
using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.Localisation;

public class LocalisationTests
{
    private static LocaleCatalog Tables(params (string, string)[] files) => LocaleCatalog.FromTables(files);

    /// <summary>
    /// The file name carries the locale between its dots, so ui.en and career.en both feed English.
    /// Entry names are shared between languages, while locale.name gives the language's own display
    /// name.
    /// </summary>
    private static readonly LocaleCatalog Sample = Tables(
        ("ui.en.json", """{ "locale.name": "English", "ui.play": "Play", "coins": "{0} coins" }"""),
        ("ui.tr.json", """{ "locale.name": "Türkçe", "ui.play": "Oyna", "coins": "{0} altın" }"""),
        ("career.en.json", """{ "Missions_3": "Drive 1 km" }"""),
        ("career.tr.json", """{ "Missions_3": "1 km sür" }"""));

    [Fact]
    public void The_shipped_tables_cover_the_same_entries_in_every_language()
    {
        var folder = LocaleCatalog.FindContentFolder();
        Assert.NotNull(folder);
        var catalog = LocaleCatalog.Load(folder!);
        Assert.Empty(catalog.Problems);
        var codes = catalog.Locales.Select(l => l.Code).ToHashSet();
        // The first set is the required minimum, so further languages may be shipped without
        // breaking this test.
        Assert.Superset(new HashSet<string> { "en", "tr", "de", "es" }, codes);
        // Just the interface entries and the locale's name are compared; entries of other tables
        // may differ between languages.
        var english = catalog.Find("en")!.Entries.Keys.Where(k => k.StartsWith("ui.") || k == Locale.NameEntry).ToHashSet();
        foreach (var code in new[] { "tr", "de", "es" })
        {
            var keys = catalog.Find(code)!.Entries.Keys.Where(k => k.StartsWith("ui.") || k == Locale.NameEntry).ToHashSet();
            // Lists the differences both ways, entries missing from the language and entries
            // English lacks, so a failure names what to add or remove.
            Assert.True(english.SetEquals(keys), $"{code} differs from en in: {string.Join(", ", english.Except(keys).Concat(keys.Except(english)))}");
        }
        Assert.Equal("Türkçe", catalog.Find("tr")!.Name);
    }

    [Fact]
    public void Tables_of_one_locale_merge_and_English_is_chosen_first()
    {
        using var world = new World();
        var service = LocalisationService.Of(world);
        service.Use(Sample);

        Assert.Equal(new[] { "en", "tr" }, service.AvailableLocales.Select(l => l.Code));
        Assert.Equal("en", service.SelectedLocale!.Code);
        Assert.Equal("Drive 1 km", service.Get("Missions_3"));
        // Codes match without regard to case: "TR" selects "tr".
        Assert.True(service.Select("TR"));
        Assert.Equal("1 km sür", service.Get("Missions_3"));
        // An unknown code returns false and leaves the earlier choice, Turkish, in place.
        Assert.False(service.Select("fr"));
        Assert.Equal("tr", service.SelectedLocale!.Code);
    }

    [Fact]
    public void A_missing_entry_shows_its_name_and_is_logged_once_per_locale()
    {
        using var world = new World();
        var service = LocalisationService.Of(world);
        service.Use(Sample);
        using var log = Log.Capture();

        Assert.Equal("joinroom", service.Get("joinroom"));
        Assert.Equal("joinroom", service.Get("joinroom"));
        service.Select("tr");
        // The first miss in this locale logs again although English has already reported the name:
        // three misses, two log entries.
        service.Get("joinroom");

        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("\"joinroom\"")));
    }

    [Fact]
    public void A_text_with_a_fallback_reads_the_locale_where_it_has_the_entry_and_the_fallback_quietly_where_not()
    {
        using var world = new World();
        var service = LocalisationService.Of(world);
        service.Use(Sample);
        using var log = Log.Capture();

        Assert.Equal("Play", service.GetOr("ui.play", "PLAY"));
        // The fallback is what the caller sees for a missing entry, and unlike Get this lookup
        // must leave no log entry.
        Assert.Equal("JOIN", service.GetOr("joinroom", "JOIN"));
        service.Select("tr");
        Assert.Equal("Oyna", service.GetOr("ui.play", "PLAY"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("\"joinroom\""));
    }

    [Theory]
    [InlineData("ui.en.json", "not json", "could not be read")]
    [InlineData("ui.en.json", """["a list"]""", "not a JSON object")]
    [InlineData("ui.en.json", """{ "a": 3 }""", "not a text")]
    [InlineData("english.json", """{ "a": "b" }""", "not named")]
    public void A_bad_file_is_reported_and_skipped_while_the_others_load(string name, string json, string problem)
    {
        using var log = Log.Capture();
        // The good German file comes after the bad one, so finding it in the catalog proves that
        // loading went on.
        var catalog = Tables((name, json), ("ui.de.json", """{ "ui.play": "Spielen" }"""));

        Assert.Contains(catalog.Problems, p => p.Contains(problem));
        // The rejected file must not leave an empty locale behind, even when its name says "en".
        Assert.Equal(new[] { "de" }, catalog.Locales.Select(l => l.Code));
        Assert.True(log.Contains(LogLevel.Warning, problem));
    }

    [Fact]
    public void A_missing_folder_gives_an_empty_catalog()
    {
        using var log = Log.Capture();
        // A fresh GUID makes a path that does not exist; the result is one problem and no locales,
        // not an exception.
        var catalog = LocaleCatalog.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")));
        Assert.Empty(catalog.Locales);
        Assert.Single(catalog.Problems);
    }

    [Theory]
    [InlineData("tr", "tr")]
    [InlineData("xx", "en")]   // an unknown stored code leaves the current choice
    [InlineData(null, "en")]
    public void The_stored_locale_selector_reads_selected_locale(string? stored, string expected)
    {
        using var world = new World();
        // With null the key stays unset, which stands for a player who has not chosen a language.
        if (stored is not null) world.Prefs.SetString("selected-locale", stored);
        var service = LocalisationService.Of(world);
        service.Use(Sample);
        // Applied after Use, since a stored code can be matched only against locales the service
        // already has.
        service.ApplyStoredLocale(world.Prefs);
        Assert.Equal(expected, service.SelectedLocale!.Code);
    }

    [Fact]
    public void A_world_starts_with_the_shipped_tables_in_the_stored_language()
    {
        using var world = new World();
        world.Prefs.SetString("selected-locale", "de");
        // No Use call here: the service loads the shipped tables and applies the stored language
        // by itself, so the preference has to be set before it is first asked for.
        var service = LocalisationService.Of(world);
        Assert.Equal("de", service.SelectedLocale!.Code);
        Assert.Equal("Zurück", service.Get("ui.back"));
    }

    [Fact]
    public void Bound_texts_follow_a_change_of_locale_while_enabled()
    {
        using var world = new World();
        var service = LocalisationService.Of(world);
        service.Use(Sample);
        var canvas = Ui.Canvas(world, "C");
        var play = Ui.Text(canvas.Transform, "Play", "", new Vector2(200, 50));
        play.Object.AddComponent<LocalizedText>().Entry = "ui.play";
        var coins = Ui.Text(canvas.Transform, "Coins", "", new Vector2(200, 50));
        // The argument is kept with the entry, so a change of locale fills 250 into the new
        // language's text as well.
        coins.Object.AddComponent<LocalizedText>().SetEntry("coins", 250);
        Assert.Equal(("Play", "250 coins"), (play.Value, coins.Value));

        service.Select("tr");
        Assert.Equal(("Oyna", "250 altın"), (play.Value, coins.Value));

        play.Object.SetActive(false);
        service.Select("en");
        // A disabled text keeps its old Turkish wording while the locale changes; enabling it
        // again must read the entry afresh.
        Assert.Equal("Oyna", play.Value);
        play.Object.SetActive(true);
        Assert.Equal("Play", play.Value);
    }
}
