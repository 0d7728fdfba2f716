using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;

namespace Racer.Game.Career;

/// <summary>Starts the race of the selected career phase.</summary>
internal static class CareerLaunch
{
    /// <summary>The race map used when none was chosen yet.</summary>
    public const int DefaultRaceScene = 3;

    /// <summary>
    /// Makes the next race a career race of the selected phase, in that phase's mode, on the chosen map, and loads
    /// it. Returns false (and loads nothing) when the map's scene does not exist.
    /// </summary>
    public static bool StartSelectedPhase()
    {
        int phase = CareerProgress.SelectedPhase;
        int scene = PrefStore.GetInt(PrefKeys.SelectedSceneIndex, DefaultRaceScene);
        if (scene < 3 || World.Current.Scenes.Registry.Get(scene) is null)
        {
            Log.Error($"Career phase {phase + 1} cannot start: there is no race scene {scene}.");
            return false;
        }
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);
        PrefStore.SetInt(PrefKeys.Multiplayer, 0);
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, CareerPhaseTable.ModeIndexOf(phase));
        // Through the loading scene when there is one, like every scene change of the front end.
        if (World.Current.Scenes.Registry.Get(Frontend.VX_LoadingScene.BuildIndex) is not null) Frontend.VX_LoadingScene.LoadThroughGate(scene);
        else SceneManager.LoadScene(scene);
        return true;
    }
}
