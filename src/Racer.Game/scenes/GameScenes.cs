using Racer.Engine.Scenes;

namespace Racer.Game.Scenes;

/// <summary>Every scene of the game by build index. Each area adds its scenes with one call here.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        FrontendScenes.Register(registry);
        RaceScenes.Register(registry);
        CareerScenes.Register(registry);
        GarageScenes.Register(registry);
        GalleryScene.Register(registry);
        Racer.Game.Ads.AdsScenes.Register(registry);
        MultiplayerScenes.Register(registry);
    }
}
