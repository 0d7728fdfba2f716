using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>One spoiler a car can wear. A painted one (<see cref="index"/> not -1) wears the body's paint.</summary>
public sealed class VX_VehicleUpgrade_Spoiler : Component, IVehiclePaint
{
    public MeshRenderer? bodyRenderer;

    /// <summary>The painted material, -1 for a spoiler that keeps its own finish.</summary>
    public int index = -1;

    public Color color = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Awake() => bodyRenderer ??= GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        if (index == -1) return;
        // The colour the body wears, so a spoiler never stands out grey on an unpainted car.
        color = PrefStore.GetColor(CarKeys.CarKey(this) + CarKeys.BodyColor, VX_VeloraProperties.Instance._defaultBodyColor);
        SetMaterial(color);
    }

    /// <summary>Shows a paint on the spoiler; the body's paint part keeps it when it is bought.</summary>
    public void UpdatePaint(Color newColor)
    {
        if (index == -1) return;
        SetMaterial(newColor);
    }

    public void UpgradeCarPaint(Color newColor)
    {
        if (index == -1) return;
        color = newColor;
        SetMaterial(newColor);
    }

    private void SetMaterial(Color c)
    {
        if (bodyRenderer is { } r && index >= 0 && index < r.Materials.Length) r.Materials[index].Color = c;
    }
}
