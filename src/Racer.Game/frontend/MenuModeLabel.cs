using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
namespace Racer.Game.Frontend;

/// <summary>Keeps a text on the name of the chosen game mode, and a set of highlights on the chosen mode's card.</summary>
public sealed class MenuModeLabel : Component
{
    public LocalizedText? label;
    public SceneObject?[] highlights = Array.Empty<SceneObject?>();
    private int shown = -1;

    public static string EntryOf(int mode) => "frontend.mode." + Math.Clamp(mode, 0, 3);

    protected override void LateUpdate()
    {
        int mode = Math.Clamp(PrefStore.GetInt(PrefKeys.SelectedModeIndex), 0, 3);
        if (mode == shown) return;
        shown = mode;
        if (label is not null) label.Entry = EntryOf(mode);
        for (int i = 0; i < highlights.Length; i++) highlights[i]?.SetActive(i == mode);
    }
}
