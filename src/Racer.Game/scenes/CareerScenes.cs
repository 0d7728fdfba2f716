using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Scenes;
using Racer.Engine.UI;

namespace Racer.Game.Scenes;

/// <summary>The career screen on its own (<c>--scene career</c>), for checking it before the main menu hosts it.</summary>
public static class CareerScenes
{
    public const int BuildIndex = 51;
    public const string Name = "career";

    /// <summary>Registers the stand-alone career scene and makes race scenes carry the career parts.</summary>
    public static void Register(SceneRegistry registry)
    {
        registry.Register(BuildIndex, Name, Build);
        CareerRaceParts.Install();
    }

    public static void Build(World world)
    {
        var service = LocalisationService.Of(world);
        if (service.AvailableLocales.Count == 0 && LocaleCatalog.FindContentFolder() is { } folder)
        {
            service.Use(LocaleCatalog.Load(folder));
            service.ApplyStoredLocale(world.Prefs);
        }
        var canvas = Ui.Canvas(world, "Career Canvas");
        CareerScreen.Build(canvas.Transform);
    }
}
