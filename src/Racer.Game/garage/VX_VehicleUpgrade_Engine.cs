using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// Engine upgrade: more torque at every level, up to the car's engine maximum, and, since torque alone stops helping
/// once the driven tyres spin, more grip under power (half as much again at level 5).
/// </summary>
internal sealed class VX_VehicleUpgrade_Engine : VX_LevelledUpgrade
{
    public const float DriveGripAtMaximum = 1.5f;

    public float maxEngine { get => maximum; set => maximum = value; }
    public int _engineLevel => UpgradeLevel;
    public float defEngine => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Engine;
    public override string KeySuffix => PrefKeys.EngineLevel;
    protected override float Read(CarController car) => car.maxEngineTorque;
    protected override void Write(CarController car, float value, float share)
    {
        car.maxEngineTorque = value;
        car.driveGrip = 1f + share * (DriveGripAtMaximum - 1f);
    }
    public override void TakeMaximum(VX_PlayerHandler car) => maxEngine = car.maxEngineTorque;
}
