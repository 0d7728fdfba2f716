using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Bench.Engine;

/// <summary>
/// Measures the engine loop: time and managed bytes allocated per frame in steady state, for an empty
/// world and for worlds of many active components. Usage: dotnet run -c Release --project bench/Racer.Bench.Engine [frames]
/// </summary>
public static class Program
{
    private const int Components = 1_000;
    private const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 20_000;
        Log.WriteToConsole = false;
        Console.WriteLine($"Engine loop, {frames} frames of 1/60 s per round, best of 5 rounds ({(IsDebug() ? "DEBUG build: figures are not meaningful" : "optimised build")})");
        Console.WriteLine($"{"scene",-52} {"ns/frame",10} {"ns/comp/frame",14} {"bytes/frame",12}");

        var empty = Run("empty frame", frames, _ => { }, perComponent: false);
        Run("empty frame, two buttons and an axis held", frames, w =>
        {
            w.Input.SetButton("Throttle", true);
            w.Input.SetButton("Nitro", true);
            w.Input.SetAxis("Horizontal", 0.5f);
        }, perComponent: false);
        Run($"{Components:N0} components with Update", frames, w => Fill<Ticker>(w), perComponent: true);
        Run($"{Components:N0} components with Fixed, frame and late work", frames, w => Fill<BusyTicker>(w), perComponent: true);
        Run($"{Components:N0} routines waiting a frame each", frames, w => Fill<Waiter>(w), perComponent: true);
        Console.WriteLine($"(the empty frame costs {empty.Ns:F0} ns; per-component figures are the whole frame divided by {Components:N0})");
        foreach (int count in new[] { 1_000, 10_000 }) SceneSwitch(count);
        return 0;
    }

    private static void Fill<T>(World world) where T : Component, new()
    {
        var root = world.Create("Root", _ => { });
        for (int i = 0; i < Components; i++) world.Create("Item", o => o.AddComponent<T>(), root.Transform);
    }

    private static (double Ns, double Bytes) Run(string name, int frames, Action<World> build, bool perComponent)
    {
        using var world = new World();
        build(world);
        world.StepFrames(Math.Max(2_000, frames / 5), FrameTime); // warm up: starts, JIT tiers, list growth

        double bestNs = double.MaxValue, bestBytes = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step(FrameTime);
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bestNs = Math.Min(bestNs, clock.Elapsed.TotalNanoseconds / frames);
            bestBytes = Math.Min(bestBytes, (double)bytes / frames);
        }
        string perComp = perComponent ? (bestNs / Components).ToString("F1") : "-";
        Console.WriteLine($"{name,-52} {bestNs,10:F0} {perComp,14} {bestBytes,12:F2}");
        return (bestNs, bestBytes);
    }

    // Loads a scene of that many objects and replaces it with an empty one, twice to warm up, then timed.
    private static void SceneSwitch(int count)
    {
        using var world = new World();
        world.Scenes.Registry.Register(0, "Empty", _ => { });
        world.Scenes.Registry.Register(1, "Full", w =>
        {
            for (int i = 0; i < count; i++) w.Create("Item", o => o.AddComponent<BusyTicker>());
        });
        double build = double.MaxValue, unload = double.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            var clock = Stopwatch.StartNew();
            world.Scenes.LoadScene(1);
            world.Step(FrameTime);
            build = Math.Min(build, clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            world.Scenes.LoadScene(0);
            unload = Math.Min(unload, clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"scene of {count,6:N0} objects: build and first frame {build,8:F2} ms, unload {unload,8:F2} ms");
    }

    private static bool IsDebug()
    {
        var attr = typeof(World).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().FirstOrDefault();
        return attr?.IsJITOptimizerDisabled ?? false;
    }
}
