using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;

namespace Racer.Game.Garage;

/// <summary>The garage on its own (<c>--scene garage</c>), with its own showroom; BACK goes to the main menu.</summary>
internal static class GarageScenes
{
    public const int BuildIndex = 53;
    public const string Name = "garage";

    public static void Register(SceneRegistry registry) => registry.Register(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        SceneLocales.Ensure(world);
        var canvas = Ui.Canvas(world, "Garage Canvas");
        GarageScreen.Build(canvas.Transform, () => SceneManager.LoadScene(Race.VX_GamePlayHandler.MainMenuScene));
    }
}
