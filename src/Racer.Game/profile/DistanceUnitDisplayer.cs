using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Profile;

/// <summary>Tells the unit label which distance unit is chosen: "km" or "mi".</summary>
internal sealed class DistanceUnitDisplayer : Component
{
    public readonly UiEvent<string> OnUnitChange = new();

    protected override void OnEnable() => SwapUnit();

    public void SwapUnit()
    {
        switch (PrefStore.GetInt(PrefKeys.DistanceUnit))
        {
            case 0: OnUnitChange.Invoke("km"); break;
            case 1: OnUnitChange.Invoke("mi"); break;
        }
    }
}
