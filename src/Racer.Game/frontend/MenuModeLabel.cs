using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>Keeps a text on the name of the chosen game mode, and a set of highlights on the chosen mode's card.</summary>
internal sealed class MenuModeLabel : Component
{
    public LocalizedText? label;
    public SceneObject?[] highlights = Array.Empty<SceneObject?>();
    private int shown = -1;

    /// <summary>The mode's name entry; an unknown stored mode shows as the first.</summary>
    public static string EntryOf(int mode) => (GameModes.Find(mode) ?? GameModes.All[0]).Entry;

    protected override void LateUpdate()
    {
        int stored = PrefStore.GetInt(PrefKeys.SelectedModeIndex);
        int mode = GameModes.Find(stored) is null ? GameModes.All[0].Index : stored;
        if (mode == shown) return;
        shown = mode;
        if (label is not null) label.Entry = EntryOf(mode);
        var modes = GameModes.All;
        for (int i = 0; i < highlights.Length; i++) highlights[i]?.SetActive(i < modes.Count && modes[i].Index == mode);
    }
}
