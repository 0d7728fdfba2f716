using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The per-car wheel manager: fits a wheel of the kit's wheel list to every wheel of the car and
/// keeps the choice under car key + "SelectedWheel"; at set-up it fits the stored one.
/// </summary>
public sealed class VX_VehicleUpgrade_WheelManager : Component
{
    /// <summary>The wheel fitted now, -1 for the car's own.</summary>
    public int currentIndex = -1;

    public string CarKey => CarKeys.CarKey(this);

    public void Initialize()
    {
        int stored = PrefStore.GetInt(CarKey + CarKeys.SelectedWheel, -1);
        if (stored >= 0 && stored < VX_Wheels.Instance.wheels.Length) Fit(stored);
    }

    /// <summary>Fits wheel <paramref name="index"/> and stores it; an index outside the list changes nothing.</summary>
    public void UpdateWheel(int index)
    {
        if (index < 0 || index >= VX_Wheels.Instance.wheels.Length) return;
        Fit(index);
        PrefStore.SetInt(CarKey + CarKeys.SelectedWheel, index);
    }

    private void Fit(int index)
    {
        currentIndex = index;
        int style = VX_Wheels.Instance.wheels[index].style;
        foreach (var w in Transform.Root.Object.GetComponentsInChildren<CarWheel>(includeInactive: true))
        {
            var visual = WheelModel.Attach(w.Transform, w.Radius, 0.24f, style);
            visual.Transform.LocalPosition = w.Visual?.LocalPosition ?? default;
            w.Visual = visual.Transform;
        }
    }
}
