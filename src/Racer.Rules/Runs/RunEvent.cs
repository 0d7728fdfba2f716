namespace Racer.Rules.Runs;

/// <summary>Something that happened in a run at a race time (s): a near miss with its gap (m) and combo, nitro, a crash.</summary>
public readonly record struct RunEvent(RunEventKind Kind, float Time, float Value = 0f, int Combo = 0);
