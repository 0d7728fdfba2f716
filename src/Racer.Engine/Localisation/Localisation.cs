namespace Racer.Engine.Localisation;

/// <summary>The localisation service of the current world, for game code.</summary>
public static class Localisation
{
    public static LocalisationService Service => LocalisationService.Of(World.Current);

    public static IReadOnlyList<Locale> AvailableLocales => Service.AvailableLocales;

    public static Locale? SelectedLocale
    {
        get => Service.SelectedLocale;
        set => Service.SelectedLocale = value;
    }

    public static string Get(string key) => Service.Get(key);
}
