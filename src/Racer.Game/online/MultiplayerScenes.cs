using System.Numerics;
using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;

namespace Racer.Game.Online;

/// <summary>The multiplayer menu on its own (<c>--scene multiplayer</c>), and the online parts of every race scene.</summary>
internal static class MultiplayerScenes
{
    public const int BuildIndex = 52;
    public const string Name = "multiplayer";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(BuildIndex, Name, Build);
        OnlineRaceParts.Install();
    }

    public static void Build(World world)
    {
        SceneLocales.Ensure(world);
        var canvas = Ui.Canvas(world, "Multiplayer Canvas");
        // A fresh in-race handler for every visit to the multiplayer menu.
        VX_LumenHandler.Create();
        var lobby = MultiplayerScreen.Build(canvas.Transform, () => SceneManager.LoadScene(MainMenuScene.BuildIndex));
        lobby.Object.SetActive(true);
    }
}
