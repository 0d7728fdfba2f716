using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Bench.Race;

/// <summary>
/// The headless cost of one race frame with full traffic, driven by the computer driver: the first minute of the race
/// (what the JIT has not optimised yet included), then, once the JIT's tiers have settled, the steady state and the
/// bytes it allocates per frame, and the first minute's mean over the steady state's. It runs where it is started
/// (taskset -c 5 for one core): it never pins itself.
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Race -- [--scene 3] [--mode 0] [--frames 6000] [--warmup N]
///        [--cruise 160] [--no-canvas] [--alloc-types]   (--warmup N: a fixed warm-up instead of waiting for the tiers;
///        --no-canvas switches the race's canvases off to show what the UI costs; --alloc-types samples what is
///        allocated by type, which needs a long run to say much)
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    // A minute of race at 60 frames a second.
    private const int FirstMinute = 3600;

    // The tiers count as settled once a block of this many frames compiles no method and runs within 3 % of the last.
    private const int SettleBlock = 1200;
    private const int MaxSettleFrames = 60000;

    public static int Main(string[] args)
    {
        int scene = Arg(args, "--scene", 3), mode = Arg(args, "--mode", 0);
        int frames = Arg(args, "--frames", 6000), warmup = Arg(args, "--warmup", -1);
        float cruise = ArgF(args, "--cruise", 160f);
        bool noCanvas = args.Contains("--no-canvas");
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        Log.ConsoleLevel = LogLevel.Warning;

        using var world = new World();
        GameContent.Register(world);
        RaceCars.Install();
        RaceScenes.Register(world.Scenes.Registry);
        world.Scenes.Registry.Register(MainMenuScene.BuildIndex, "Menu", _ => { });
        RaceLaunch.Configure(mode, 0);
        world.Scenes.LoadScene(scene);
        if (!world.RunUntil(() => VX_GamePlayHandler.Instance is { gameStarted: true }, 6f, Frame))
        {
            Console.Error.WriteLine("The race did not start.");
            return 1;
        }
        var race = VX_GamePlayHandler.Instance!;
        var bot = race.player!.Object.AddComponent<AutopilotDriver>();
        bot.twoWay = race.mode == VX_GamePlayHandler.Mode.TwoWay;
        bot.cruiseSpeed = cruise;
        // Nothing ends the measured race: the run is about the cost of a frame, not about surviving.
        race.player.canCrash = false;

        if (noCanvas)
            foreach (var canvas in SceneObject.FindObjectsOfType<Racer.Engine.UI.Canvas>()) canvas.Object.SetActive(false);

        var first = Time(world, FirstMinute);
        double firstMean = first.Average();
        Console.WriteLine($"scene {scene} mode {mode}, first minute ({FirstMinute} frames from the start): {Summary(first)}");
        bool settled = false;
        int warmed = FirstMinute + (warmup >= 0 ? WarmFixed(world, warmup) : Settle(world, out settled));
        Console.WriteLine(warmup >= 0 ? $"warm-up: {warmup} more frames" :
            $"tiers {(settled ? "settled" : "still compiling")} after {warmed} frames ({warmed / 60.0:F0} s of race), {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        sampler?.Start();
        int allocatingFrames = 0;
        long mostInAFrame = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long inFrame = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (inFrame > 0) allocatingFrames++;
            mostInAFrame = Math.Max(mostInAFrame, inFrame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        sampler?.Stop();

        int traffic = TrafficCount();
        var p = race.player;
        Console.WriteLine($"steady state: {frames} frames after {warmed}, {traffic} traffic cars active");
        double steadyMean = times.Average();
        Console.WriteLine($"frame ms: {Summary(times)}");
        Console.WriteLine($"first minute / steady state (means): {firstMean / steadyMean:F2}");
        Console.WriteLine($"allocated: {allocated} bytes total, {(double)allocated / frames:F1} bytes per frame, {collections} gen-0 collections");
        Console.WriteLine($"frames that allocated: {allocatingFrames} of {frames}, most in one frame {mostInAFrame} bytes");
        Console.WriteLine($"race: {p.distance:F2} km, {p.nearMisses} near misses, {p.highSpeedTotal:F0} s above {p.minimumSpeedForHighSpeed} km/h, speed {p.speed:F0} km/h{(noCanvas ? ", canvases off" : "")}");
        sampler?.Print();
        return 0;
    }

    private static int WarmFixed(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
        return frames;
    }

    // Blocks of frames until one compiles nothing new and costs what the one before did.
    private static int Settle(World world, out bool settled)
    {
        double last = double.NaN;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int done = 0; done < MaxSettleFrames; done += SettleBlock)
        {
            var block = Time(world, SettleBlock);
            Array.Sort(block);
            double median = block[block.Length / 2];
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled && Math.Abs(median - last) <= 0.03 * last)
            {
                settled = true;
                return done + SettleBlock;
            }
            compiled = now;
            last = median;
        }
        settled = false;
        return MaxSettleFrames;
    }

    private static double[] Time(World world, int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    // Sorts the times in place.
    private static string Summary(double[] times)
    {
        Array.Sort(times);
        int n = times.Length;
        return $"mean {times.Average():F4}  median {times[n / 2]:F4}  p99 {times[(int)(n * 0.99)]:F4}  max {times[^1]:F4}";
    }

    private static int TrafficCount()
    {
        var container = VX_TrafficPooling.Instance?.container;
        if (container is null) return 0;
        int n = 0;
        foreach (var child in container.Transform.Children)
            if (child.Object.ActiveSelf) n++;
        return n;
    }

    private static float ArgF(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
