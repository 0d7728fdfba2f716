using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>Engine upgrade: more torque at every level, up to the car's engine maximum.</summary>
public sealed class VX_VehicleUpgrade_Engine : VX_LevelledUpgrade
{
    public float maxEngine { get => maximum; set => maximum = value; }
    public int _engineLevel => UpgradeLevel;
    public float defEngine => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Engine;
    public override string KeySuffix => PrefKeys.EngineLevel;
    protected override float Read(CarController car) => car.maxEngineTorque;
    protected override void Write(CarController car, float value, float share) => car.maxEngineTorque = value;
    public override void TakeMaximum(VX_PlayerHandler car) => maxEngine = car.maxEngineTorque;
}
