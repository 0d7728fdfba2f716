using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;

namespace Racer.Engine.Localisation;

/// <summary>
/// The interface language of a world: the available locales, the selected one, and entry lookup.
/// A missing entry shows its own name and is logged once per locale. Added to a world on first use.
/// </summary>
public sealed class LocalisationService : IEngineSystem
{
    /// <summary>The preference holding the chosen locale's code.</summary>
    public const string StoredLocaleKey = "selected-locale";

    /// <summary>The locale chosen when nothing else decides.</summary>
    public const string FallbackCode = "en";

    private readonly HashSet<(string, string)> reportedMissing = new();
    private LocaleCatalog catalog = LocaleCatalog.Empty;
    private Locale? selected;

    /// <summary>The world's service, added on first use with the shipped tables and the stored locale selected.</summary>
    public static LocalisationService Of(World world)
    {
        var existing = world.GetSystem<LocalisationService>();
        if (existing is not null) return existing;
        var created = new LocalisationService();
        created.Use(LocaleCatalog.Shipped);
        created.ApplyStoredLocale(world.Prefs);
        world.AddSystem(created);
        return created;
    }

    public IReadOnlyList<Locale> AvailableLocales => catalog.Locales;

    /// <summary>Raised after the selected locale changed (bound texts refresh on it).</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    /// <summary>The locale texts are shown in; setting one that is not available throws.</summary>
    public Locale? SelectedLocale
    {
        get => selected;
        set
        {
            if (value is null) throw new ArgumentNullException(nameof(value));
            if (!catalog.Locales.Contains(value)) throw new ArgumentException($"Locale {value.Code} is not available.", nameof(value));
            if (value == selected) return;
            selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    /// <summary>Switches to a catalog, keeping the selected code if it is still there, else the fallback, else the first.</summary>
    public void Use(LocaleCatalog newCatalog)
    {
        catalog = newCatalog ?? throw new ArgumentNullException(nameof(newCatalog));
        reportedMissing.Clear();
        var next = (selected is null ? null : catalog.Find(selected.Code)) ?? catalog.Find(FallbackCode) ?? catalog.Locales.FirstOrDefault();
        selected = null;
        if (next is not null) SelectedLocale = next;
    }

    public Locale? GetLocale(string code) => catalog.Find(code);

    /// <summary>Selects the locale with that code; false (and nothing changes) when none is available.</summary>
    public bool Select(string code)
    {
        var locale = catalog.Find(code);
        if (locale is null) return false;
        SelectedLocale = locale;
        return true;
    }

    /// <summary>Selects the locale stored under "selected-locale"; an absent or unknown code leaves the choice as it is.</summary>
    public bool ApplyStoredLocale(PreferenceStore prefs) =>
        prefs.HasKey(StoredLocaleKey) && Select(prefs.GetString(StoredLocaleKey));

    /// <summary>The entry's text in the selected locale, or the entry's name when it has none.</summary>
    public string Get(string key)
    {
        if (selected is not null && selected.TryGet(key, out var text)) return text;
        var code = selected?.Code ?? "(none)";
        if (reportedMissing.Add((code, key))) Log.Warning($"Localisation entry \"{key}\" is missing in locale {code}.");
        return key;
    }

    public bool Has(string key) => selected is not null && selected.TryGet(key, out _);

    /// <summary>The entry's text in the selected locale, or <paramref name="fallback"/> when it has none (no warning: the caller has a text).</summary>
    public string GetOr(string key, string fallback) => selected is not null && selected.TryGet(key, out var text) ? text : fallback;
}
