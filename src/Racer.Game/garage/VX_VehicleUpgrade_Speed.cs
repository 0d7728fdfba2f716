/*
 * Ties the levelled upgrade to the car's speed cap: the base reads the car's own maxspeed before
 * its first Write, then passes in the value for the current level.
 */
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>Top-speed upgrade: a higher speed cap at every level, up to the car's top-speed maximum.</summary>
internal sealed class VX_VehicleUpgrade_Speed : VX_LevelledUpgrade
{
    public float maxSpeed { get => maximum; set => maximum = value; }
    public int _speedLevel => UpgradeLevel;
    public float defSpeed => DefaultValue;

    public override VehicleUpgradeKind UpgradeKind => VehicleUpgradeKind.Speed;
    public override string KeySuffix => PrefKeys.SpeedLevel;
    protected override float Read(CarController car) => car.maxspeed;
    /// <summary>
    /// With a default of 200 and a maximum of 250, level 2 writes 200 + 0.4 * 50 = 220.
    /// </summary>
    protected override void Write(CarController car, float value, float share) => car.maxspeed = value;
    public override void TakeMaximum(VX_PlayerHandler car) => maxSpeed = car.maxSpeed;
}
