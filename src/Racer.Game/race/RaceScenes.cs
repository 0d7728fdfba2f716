using Racer.Game.Foundation;
using Racer.Engine.Scenes;

namespace Racer.Game.Race;

/// <summary>The race maps at build indices 3 to 6 and the free-drive track at 7.</summary>
internal static class RaceScenes
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public int LastRaceScene = RaceMaps.Day.BuildIndex;
        public Action<RaceSceneContext>? Building;
    }

    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The race scene built last, where the stand-in menu goes back to.</summary>
    public static int LastRaceScene => State.LastRaceScene;

    /// <summary>Raised while a race scene is built, after its own objects: the career and online parts add theirs.</summary>
    public static event Action<RaceSceneContext>? Building { add => State.Building += value; remove => State.Building -= value; }

    public static void Register(SceneRegistry registry)
    {
        foreach (var map in RaceMaps.All)
            registry.Register(map.BuildIndex, map.Name, world => RaceSceneBuilder.Build(world, map));
    }

    internal static void RaiseBuilding(RaceSceneContext context) => State.Building?.Invoke(context);
}
