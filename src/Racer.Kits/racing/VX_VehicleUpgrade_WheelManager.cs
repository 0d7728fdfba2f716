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

    /// <summary>Fits the stored wheel; a stored index that names no wheel fits the stock one.</summary>
    public void Initialize() => ShowWheel(PrefStore.GetInt(CarKey + CarKeys.SelectedWheel, -1));

    /// <summary>Fits wheel <paramref name="index"/> and stores it; an index outside the list changes nothing.</summary>
    public void UpdateWheel(int index)
    {
        if (index < 0 || index >= VX_Wheels.Instance.wheels.Length) return;
        Fit(index);
        PrefStore.SetInt(CarKey + CarKeys.SelectedWheel, index);
    }

    /// <summary>Shows wheel <paramref name="index"/> without storing it; an index that names no wheel shows the stock one.</summary>
    public void ShowWheel(int index)
    {
        if (index >= 0 && index < VX_Wheels.Instance.wheels.Length) Fit(index);
        else if (currentIndex != -1) Fit(-1);
    }

    private void Fit(int index)
    {
        currentIndex = index;
        int style = index >= 0 ? VX_Wheels.Instance.wheels[index].style : 0;
        foreach (var w in Transform.Root.Object.GetComponentsInChildren<CarWheel>(includeInactive: true))
        {
            var visual = WheelModel.Attach(w.Transform, w.Radius, 0.24f, style);
            visual.Transform.LocalPosition = w.Visual?.LocalPosition ?? default;
            visual.Transform.LocalRotation = w.Visual?.LocalRotation ?? System.Numerics.Quaternion.Identity;
            w.Visual = visual.Transform;
        }
    }
}
