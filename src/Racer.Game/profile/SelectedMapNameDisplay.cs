/*
 * Reads the selected scene's name from the preferences and sends it to listeners on enable and on
 * each OnMapUpdated call, empty when none is stored.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Profile;

/// <summary>Announces the name of the selected race map.</summary>
internal sealed class SelectedMapNameDisplay : Component
{
    public readonly UiEvent<string> OnMapSelected = new();

    protected override void OnEnable() => OnMapUpdated();

    public void OnMapUpdated() => OnMapSelected.Invoke(PrefStore.GetString(PrefKeys.SelectedScene, ""));
}
