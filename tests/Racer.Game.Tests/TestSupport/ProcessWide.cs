namespace Racer.Game.Tests.TestSupport;

/// <summary>
/// Tests of what a process has only once (the crash hook on unhandled exceptions) run alone, after the others;
/// everything else has a world of its own and runs side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
