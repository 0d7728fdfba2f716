using Racer.Engine.Scenes;

namespace Racer.Game.Ads;

/// <summary>Registers the rewards screen and makes race scenes carry the race-end reward parts.</summary>
public static class AdsScenes
{
    public static void Register(SceneRegistry registry)
    {
        AdsDemoScene.Register(registry);
        AdsRaceParts.Install();
    }
}
