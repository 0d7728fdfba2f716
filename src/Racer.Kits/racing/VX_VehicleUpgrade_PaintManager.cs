using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The per-car paint manager: previews a colour (<see cref="Paint"/>) or applies and keeps it
/// (<see cref="PaintCar"/>) through the car's painted parts. A car without painted-part components
/// gets its stored body colour (car key + "BodyColor", else the kit's default) on its body model.
/// </summary>
public sealed class VX_VehicleUpgrade_PaintManager : Component
{
    public MeshRenderer? bodyRenderer;

    private IVehiclePaint[] Parts => GetComponentsInChildren<IVehiclePaint>(includeInactive: true);

    protected override void Awake() =>
        bodyRenderer ??= Transform.Root.Find(CarModelFactory.BodyName)?.Object.GetComponent<MeshRenderer>();

    /// <summary>Shows the stored paint (car key + "BodyColor", else the kit's default) on every painted part, in its stored finish.</summary>
    public void Initialize() => Paint(StoredColor, StoredFinish);

    /// <summary>The finish of the paint last kept (car key + "BodyColor" + "Finish"); null when none was kept, so the car wears its own.</summary>
    public SurfaceFinish? StoredFinish => PrefStore.HasKey(FinishKey) ? (SurfaceFinish)Math.Clamp(PrefStore.GetInt(FinishKey), 0, (int)SurfaceFinish.Rubber) : null;

    private string FinishKey => ColorKey + "Finish";

    public Color StoredColor => PrefStore.GetColor(ColorKey, VX_VeloraProperties.Instance._defaultBodyColor);

    private string ColorKey => CarKeys.CarKey(this) + CarKeys.BodyColor;

    /// <summary>Shows a colour (in <paramref name="finish"/>, if given) without keeping it.</summary>
    public void Paint(Color color, SurfaceFinish? finish = null)
    {
        SetFinish(finish);
        var parts = Parts;
        foreach (var p in parts) p.UpdatePaint(color);
        if (parts.Length == 0) SetBody(color);
    }

    /// <summary>Applies a colour and keeps it as the car's paint, owned; a car without painted parts keeps it too.</summary>
    public void PaintCar(Color color, SurfaceFinish? finish = null)
    {
        SetFinish(finish);
        if (finish is { } f) PrefStore.SetInt(FinishKey, (int)f);
        var parts = Parts;
        foreach (var p in parts) p.UpgradeCarPaint(color);
        if (parts.Length > 0 && HasBodyPart(parts)) return;
        SetBody(color);
        PrefStore.SetColor(ColorKey, color);
        PrefStore.SetInt(ColorKey + ColorCodec.ToText(color), 1);
    }

    // Spoilers wear the paint but do not keep it; only a body part stores the car's colour.
    private static bool HasBodyPart(IVehiclePaint[] parts)
    {
        foreach (var p in parts)
            if (p is Vehicles.VX_VehicleUpgrade_Paint) return true;
        return false;
    }

    /// <summary>The colour the body shows now.</summary>
    public Color? BodyColor => bodyRenderer?.Materials.Length > 0 ? bodyRenderer.Materials[ModelParts.Paint].Color : null;

    private void SetFinish(SurfaceFinish? finish)
    {
        if (finish is { } f && bodyRenderer is { } r && r.Materials.Length > 0) r.Materials[ModelParts.Paint].Finish = f;
    }

    private void SetBody(Color color)
    {
        if (bodyRenderer is { } r && r.Materials.Length > 0) r.Materials[ModelParts.Paint].Color = color;
    }
}
