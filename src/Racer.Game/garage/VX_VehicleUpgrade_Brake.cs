using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Brake upgrade: more brake torque and, since torque alone stops helping once the tyres lock, stickier braking
/// (up to half as much grip again under the brakes at level 5), so every level stops the car sooner.
/// </summary>
internal sealed class VX_VehicleUpgrade_Brake : VX_LevelledUpgrade
{
    public const float BrakeGripAtMaximum = 1.5f;

    public float maxBrake { get => maximum; set => maximum = value; }
    public int _brakeLevel => UpgradeLevel;
    public float defBrake => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Brake;
    public override string KeySuffix => PrefKeys.BrakeLevel;
    protected override float Read(CarController car) => car.brakeTorque;

    protected override void Write(CarController car, float value, float share)
    {
        car.brakeTorque = value;
        car.brakeGrip = 1f + share * (BrakeGripAtMaximum - 1f);
    }

    public override void TakeMaximum(VX_PlayerHandler car) => maxBrake = car.maxBrakeTorque;
}
