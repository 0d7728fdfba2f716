using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>One painted renderer of a car's body: previews a paint or keeps it as the car's.</summary>
public sealed class VX_VehicleUpgrade_Paint : Component, IVehiclePaint
{
    public MeshRenderer? bodyRenderer;

    /// <summary>Which of the renderer's materials is the paint.</summary>
    public int index = ModelParts.Paint;

    public Color color = new(0.5f, 0.5f, 0.5f, 1f);

    private string ColorKey => CarKeys.CarKey(this) + CarKeys.BodyColor;

    // The stored paint is put on by the paint manager when the car's applier restores its look, so a car whose
    // applier is off (the other player's in an online race) keeps its own colour.
    public void UpdatePaint(Color newColor) => SetMaterial(newColor);

    public void UpgradeCarPaint(Color newColor)
    {
        SetMaterial(newColor);
        color = newColor;
        PrefStore.SetColor(ColorKey, newColor);
        PrefStore.SetInt(ColorKey + ColorCodec.ToText(newColor), 1);
    }

    // A material index the renderer does not have paints nothing.
    private void SetMaterial(Color c)
    {
        if (bodyRenderer is { } r && index >= 0 && index < r.Materials.Length) r.Materials[index].Color = c;
    }
}
