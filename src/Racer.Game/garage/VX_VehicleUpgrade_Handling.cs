using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Handling upgrade: stronger steering helpers (the same value for the yaw and the slip helper, from the yaw one's
/// default) and up to a tenth more tyre grip at level 5.
/// </summary>
public sealed class VX_VehicleUpgrade_Handling : VX_LevelledUpgrade
{
    public const float GripGainAtMaximum = 0.1f;

    private float defaultGrip = -1f;

    public float maxHandling { get => maximum; set => maximum = value; }
    public int _handlingLevel => UpgradeLevel;
    public float defHandling => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Handling;
    public override string KeySuffix => PrefKeys.HandlingLevel;
    protected override float Read(CarController car) => car.steerHelperAngularVelStrength;

    protected override void Write(CarController car, float value, float share)
    {
        if (defaultGrip < 0f) defaultGrip = car.tyreGrip;
        car.steerHelperAngularVelStrength = value;
        car.steerHelperLinearVelStrength = value;
        car.tyreGrip = defaultGrip * (1f + share * GripGainAtMaximum);
    }

    public override void TakeMaximum(VX_PlayerHandler car) => maxHandling = car.maxHandlingStrength;
}
