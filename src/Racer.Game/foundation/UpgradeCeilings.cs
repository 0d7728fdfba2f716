namespace Racer.Game.Foundation;

/// <summary>A car's level-5 tuning: engine torque, brake torque, steering-helper strength and top speed (km/h).</summary>
public sealed record UpgradeCeilings(float EngineTorque, float BrakeTorque, float Handling, float TopSpeed);
