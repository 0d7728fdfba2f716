using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>A body paint. Owned per car (car key + "BodyColor" + the colour's text); tapping an owned one repaints the car for good.</summary>
internal sealed class VX_UI_Color : VX_GarageItem
{
    public Color color = Color.White;
    public SurfaceFinish finish = SurfaceFinish.Gloss;

    public VX_UI_Color() => price = 5000;

    protected override string ShortfallEntry => "garage.shortfall.paint";

    protected override bool IsOwned(string car) => PrefStore.HasKey(PrefKeys.OwnedPaint(car, color));

    protected override void Show(SceneObject car) => car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true)?.Paint(color, finish);

    protected override void Select(SceneObject car) => UpgradeCarPaint(car);

    // A car without a paint manager still keeps the paint it bought.
    protected override void Grant(string car)
    {
        PrefStore.SetColor(PrefKeys.PerCar(car, PrefKeys.BodyColor), color);
        PrefStore.SetInt(PrefKeys.OwnedPaint(car, color), 1);
    }

    /// <summary>Applies the paint, keeps it as the car's colour and marks it owned.</summary>
    public void UpgradeCarPaint(SceneObject car)
    {
        if (car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true) is { } paint) paint.PaintCar(color, finish);
        Grant(car.Name);
    }
}
