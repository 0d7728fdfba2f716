using Racer.Engine;
using Racer.Engine.Localisation;

namespace Racer.Game.Foundation;

/// <summary>Loads the shipped string tables for a scene opened on its own, when nothing has loaded them yet.</summary>
internal static class SceneLocales
{
    public static void Ensure(World world)
    {
        var service = LocalisationService.Of(world);
        if (service.AvailableLocales.Count > 0 || LocaleCatalog.FindContentFolder() is not { } folder) return;
        service.Use(LocaleCatalog.Load(folder));
        service.ApplyStoredLocale(world.Prefs);
    }
}
