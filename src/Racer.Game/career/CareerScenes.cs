using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.UI;
using System.Numerics;

namespace Racer.Game.Career;

/// <summary>The career screen on its own (<c>--scene career</c>), for checking it before the main menu hosts it.</summary>
internal static class CareerScenes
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
        SceneLocales.Ensure(world);
        var canvas = Ui.Canvas(world, "Career Canvas");
        CareerScreen.Build(canvas.Transform);
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);

        var back = Kit.Button(canvas.Transform, "Career Back Button", null, new Vector2(260f, 90f), new Vector2(-780f, 440f), Leave,
            ButtonStyle.Quiet, Theme.ButtonText);
        Kit.Caption(back).Value = "BACK";
        back.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;
    }

    /// <summary>Closes the career screen: the next race is no longer a career race.</summary>
    public static void Leave()
    {
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
        SceneManager.LoadScene(MainMenuScene.BuildIndex);
    }
}
