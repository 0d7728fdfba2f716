using BenchmarkDotNet.Running;

namespace Racer.Bench.Engine;

/// <summary>
/// The engine loop under BenchmarkDotNet: a frame of an empty world and of 1,000 active components (time and bytes
/// allocated per frame), and switching scenes of 1,000 and 10,000 objects.
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Engine [-- BenchmarkDotNet options, e.g. --filter *Loop* --job short]
/// </summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
}
