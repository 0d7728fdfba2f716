using Racer.Engine.Scenes;
using Racer.Game.Career;
using Racer.Game.Frontend;
using Racer.Game.Gallery;
using Racer.Game.Garage;
using Racer.Game.Online;
using Racer.Game.Race;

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
        Racer.Game.Rewards.AdsScenes.Register(registry);
        MultiplayerScenes.Register(registry);
    }
}
