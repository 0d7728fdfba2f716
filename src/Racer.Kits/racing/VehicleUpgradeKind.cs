namespace Racer.Kits.Racing;

/// <summary>The performance upgrades the per-car upgrade manager drives.</summary>
public enum VehicleUpgradeKind { Engine, Brake, Handling, Speed, Nitro }
