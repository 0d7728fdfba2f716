using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>A race map's card: its lock cover while the map is not owned and its highlight while it is chosen.</summary>
internal sealed class MenuMapCard : Component
{
    public int sceneIndex;
    public SceneObject? lockCover;
    public SceneObject? highlight;
    public SceneObject? ownedMark;

    public bool Locked => !VX_MainMenuHandler.IsSceneOwned(sceneIndex);

    /// <summary>Chooses this map for the next race.</summary>
    public void Choose() => PrefStore.SetInt(PrefKeys.SelectedSceneIndex, sceneIndex);

    protected override void LateUpdate()
    {
        bool locked = Locked;
        if (lockCover is not null && lockCover.ActiveSelf != locked) lockCover.SetActive(locked);
        if (ownedMark is not null && ownedMark.ActiveSelf == locked) ownedMark.SetActive(!locked);
        bool chosen = PrefStore.GetInt(PrefKeys.SelectedSceneIndex, FirstRunDefaults.FirstMap) == sceneIndex;
        if (highlight is not null && highlight.ActiveSelf != chosen) highlight.SetActive(chosen);
    }
}
