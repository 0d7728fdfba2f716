using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;

namespace Racer.Game.Garage;

/// <summary>The decal panel's slot buttons: the one lit is the slot the decal items act on; the panel opens on the roof.</summary>
internal sealed class DecalSlotPicker : Component
{
    public VX_ModHandler? mods;
    public Image[] buttons = Array.Empty<Image>();

    protected override void OnEnable() => Pick(0);

    public void Pick(int slot)
    {
        mods?.SetDecalIndex(slot);
        for (int i = 0; i < buttons.Length; i++) buttons[i].Color = i == slot ? Theme.Accent : Theme.ButtonFace;
    }
}
