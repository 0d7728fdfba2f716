using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// The garage's four stat bars for a car as tuned now (upgrades included), each 0 to 1 of the best the garage can
/// build: top speed of 400 km/h, pull (torque per kilogram), steering (sideways acceleration full lock asks for) and
/// brakes (brake torque per kilogram). Per kilogram, so a heavy car with a big engine does not look quicker than it is.
/// </summary>
internal static class StatBars
{
    public const float TopSpeed = 400f, PullPerKg = 1.1f, BrakePerKg = 3f;
    public static readonly float Steering = CarController.StockSteerLateralAcceleration * VX_VehicleUpgrade_Handling.SteeringAtMaximum;

    public static float Speed(CarController c) => Fill(c.maxspeed / TopSpeed);
    public static float Acceleration(CarController c) => Fill(c.maxEngineTorque / Mass(c) / PullPerKg);
    public static float Handling(CarController c) => Fill(c.steerLateralAcceleration / Steering);
    public static float Braking(CarController c) => Fill(c.brakeTorque / Mass(c) / BrakePerKg);

    /// <summary>A stat bar's fill: a tenth for nothing, the rest in proportion up to full.</summary>
    public static float Fill(float x) => x < 0f ? 0.1f : 0.1f + 0.9f * MathF.Min(x, 1f);

    private static float Mass(CarController c) => MathF.Max(c.Rigid?.Mass ?? c.GetComponent<Racer.Engine.Physics.Rigidbody>()?.Mass ?? 1300f, 1f);
}
