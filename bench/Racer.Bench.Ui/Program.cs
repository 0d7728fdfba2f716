using BenchmarkDotNet.Running;

namespace Racer.Bench.Ui;

/// <summary>
/// The headless interface's frame cost under BenchmarkDotNet (layout, pointer routing, tints, tweens and the host's
/// draw list; time and bytes allocated).
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Ui [-- BenchmarkDotNet options, e.g. --job short]
/// </summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
}
