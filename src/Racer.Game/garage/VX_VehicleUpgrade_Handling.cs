using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Handling upgrade: stronger steering helpers (the same value for the yaw and the slip helper, from the yaw one's
/// default), up to a tenth more tyre grip and sharper steering (the sideways acceleration full lock asks for, and how
/// fast the wheels follow) at level 5, so each level shortens a lane change.
/// </summary>
internal sealed class VX_VehicleUpgrade_Handling : VX_LevelledUpgrade
{
    public const float GripGainAtMaximum = 0.1f;
    // Sharper steering grows by the same factor at every level (2.2 times at level 5): a lane change takes about a
    // constant share less time with each one.
    public const float SteeringAtMaximum = 2.2f;

    private float defaultGrip = -1f, defaultLateral = -1f, defaultSteerSpeed = -1f;

    public float maxHandling { get => maximum; set => maximum = value; }
    public int _handlingLevel => UpgradeLevel;
    public float defHandling => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Handling;
    public override string KeySuffix => PrefKeys.HandlingLevel;
    protected override float Read(CarController car) => car.steerHelperAngularVelStrength;

    protected override void Write(CarController car, float value, float share)
    {
        if (defaultGrip < 0f)
        {
            defaultGrip = car.tyreGrip;
            defaultLateral = car.steerLateralAcceleration;
            defaultSteerSpeed = car.steerSpeed;
        }
        car.steerHelperAngularVelStrength = value;
        car.steerHelperLinearVelStrength = value;
        car.tyreGrip = defaultGrip * (1f + share * GripGainAtMaximum);
        float sharper = MathF.Pow(SteeringAtMaximum, share);
        car.steerLateralAcceleration = defaultLateral * sharper;
        car.steerSpeed = defaultSteerSpeed * sharper;
    }

    public override void TakeMaximum(VX_PlayerHandler car) => maxHandling = car.maxHandlingStrength;
}
