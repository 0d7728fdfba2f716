using Racer.Engine.Resources;

namespace Racer.Game.Career;

/// <summary>
/// The career's phases in order, loaded once per run and shared by the career screen, the race controller, the
/// evaluator and the race-end panel; they all index it by phase number and see the same run-time flags.
/// </summary>
public sealed class CarrierPhaseCollector
{
    /// <summary>The resource name the career data is registered under.</summary>
    public const string ResourceName = "CarrierPhaseCollector";

    public CarrierPhases[] carrierPhases = Array.Empty<CarrierPhases>();

    /// <summary>The run's career data, or null when none is registered.</summary>
    public static CarrierPhaseCollector? Instance => GameResources.Load<CarrierPhaseCollector>(ResourceName);

    public int Count => carrierPhases.Length;

    /// <summary>The mission of a phase, or null for a phase outside the career.</summary>
    public CarrierMissions? MissionOf(int phase) =>
        (uint)phase < (uint)carrierPhases.Length ? carrierPhases[phase].Mission : null;
}
