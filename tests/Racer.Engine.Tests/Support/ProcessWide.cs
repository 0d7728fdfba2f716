namespace Racer.Engine.Tests.Support;

/// <summary>
/// Tests that change what a process has once (the log's factory and console switches) run alone, after the
/// others; everything else has a world of its own and runs side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
