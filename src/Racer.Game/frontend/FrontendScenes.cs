using Racer.Engine.Scenes;

namespace Racer.Game.Frontend;

/// <summary>The front end's scenes: the splash (0), the loading gate (1) and the main menu (2), and its parts of the race scenes.</summary>
internal static class FrontendScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
        registry.Register(LoadingScene.BuildIndex, LoadingScene.Name, LoadingScene.Build);
        registry.Register(MainMenuScene.BuildIndex, MainMenuScene.Name, MainMenuScene.Build);
        FrontendRaceParts.Install();
        Racer.Game.Competition.CompetitionRaceParts.Install();
    }
}
