using Racer.Engine.Scenes;
using Racer.Game.Race;

namespace Racer.Game.Rewards;

/// <summary>Registers the rewards screens and makes race scenes carry the race-end reward parts.</summary>
internal static class AdsScenes
{
    public const int RaceEndBuildIndex = 63;
    public const string RaceEndName = "ads-race-end";

    public static void Register(SceneRegistry registry)
    {
        AdsDemoScene.Register(registry);
        AdsRaceParts.Install();
        // The day map's race, ended by script shortly after the start.
        registry.Register(RaceEndBuildIndex, RaceEndName, world =>
        {
            RaceSceneBuilder.Build(world, RaceMaps.All[0]);
            world.Create("Scripted Race End", o => o.AddComponent<ScriptedRaceEnd>());
        });
    }
}
