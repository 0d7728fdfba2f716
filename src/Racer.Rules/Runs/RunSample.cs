namespace Racer.Rules.Runs;

/// <summary>One moment of a run: race time (s), distance driven (m), sideways position (m), speed (km/h).</summary>
public readonly record struct RunSample(float Time, float Distance, float Lateral, float Speed);
