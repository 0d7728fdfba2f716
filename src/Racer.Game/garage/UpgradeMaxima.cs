using Racer.Game.Foundation;

namespace Racer.Game.Garage;

/// <summary>The level-5 tuning of a car: its data's ceilings, or a share above its own tuning; never below its own.</summary>
internal static class UpgradeMaxima
{
    public const float EngineShare = 1.5f;
    public const float BrakeShare = 1.5f;
    public const float Handling = 0.4f;
    public const float TopSpeedShare = Racer.Rules.CarEnvelope.DefaultTopSpeedShare;

    public static UpgradeCeilings Of(VX_PlayerCars.Cars car)
    {
        var m = car.model;
        var c = car.upgrades ?? new UpgradeCeilings(m.EngineTorque * EngineShare, m.BrakeTorque * BrakeShare, Handling, m.TopSpeed * TopSpeedShare);
        return new UpgradeCeilings(
            MathF.Max(c.EngineTorque, m.EngineTorque), MathF.Max(c.BrakeTorque, m.BrakeTorque),
            c.Handling, MathF.Max(c.TopSpeed, m.TopSpeed));
    }
}
