using BenchmarkDotNet.Running;
using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Diagnostics;
using Racer.Engine.Physics;
using Racer.Engine.Raylib;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Bench.Kits;

/// <summary>
/// The kits under race load: a road, 30 traffic cars and an autopilot car at 150 km/h.
/// Headless (default): time and bytes allocated per frame after warm-up.
/// Window: frames per second at 1280x720, and optionally a screenshot.
/// --benchmark: a race frame under BenchmarkDotNet instead (one-way and two-way, day and night; the arguments after it
/// go to BenchmarkDotNet, e.g. --job short).
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Kits [--frames N] [--two-way] [--night] [--wet]
///        [--pool N] [--density CARS_PER_KM] [--window] [--screenshot FILE] [--view 0-3] [--style NAME] [--lineup]
///        [--audio-file FILE.wav: record the first N frames' sound instead of timing them]
/// </summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--benchmark")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 1 ? ["--filter", "*"] : args[1..]);
            return 0;
        }
        int frames = Option(args, "--frames") is { } f && int.TryParse(f, out var n) && n > 0 ? n : 6000;
        bool twoWay = args.Contains("--two-way"), night = args.Contains("--night");
        Log.WriteToConsole = false;
        if (Option(args, "--pool") is { } pool && int.TryParse(pool, out int size) && size > 0) KitScene.PoolSize = size;
        if (Option(args, "--density") is { } d && float.TryParse(d, System.Globalization.CultureInfo.InvariantCulture, out float perKm) && perKm > 0f)
            KitScene.DensityPerKm = perKm;
        using var world = new World();
        if (args.Contains("--lineup"))
        {
            KitScene.Lineup(world);
            return Window(world, frames, Option(args, "--screenshot"));
        }
        var car = KitScene.Build(world, twoWay, night, Option(args, "--style") ?? "coupe", args.Contains("--wet"));
        if (Option(args, "--view") is { } v && int.TryParse(v, out int view))
        {
            var cam = Racer.Engine.Core.SceneObject.FindObjectOfType<VX_CarCamera>()!;
            for (int i = 0; i < view; i++) cam.ChangeCamera();
        }
        if (args.Contains("--window")) return Window(world, frames, Option(args, "--screenshot"));
        if (Option(args, "--audio-file") is { } audioFile) return Record(world, car, frames, audioFile);
        // Parts can be left out to see what each costs.
        foreach (var part in args.Where(a => a.StartsWith("--without=", StringComparison.Ordinal)))
        {
            var type = typeof(VX_TrafficPooling).Assembly.GetTypes().FirstOrDefault(t => t.Name == part["--without=".Length..]);
            foreach (var o in world.AllObjects.ToArray())
            foreach (var c in o.Components.ToArray())
                if (type is not null && type.IsInstanceOfType(c)) c.Enabled = false;
        }

        // Warm up for two seconds of wall time: pool fill, list growth, and the JIT's optimised tier,
        // which only replaces the first quick code after a pause and removes some temporary objects.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0) world.Step(FrameTime);
        var best = double.MaxValue;
        long bytes = 0;
        var physics = PhysicsWorld.Of(world);
        int substeps = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames / 5; i++)
            {
                world.Step(FrameTime);
                substeps = Math.Max(substeps, physics.LastSubsteps);
            }
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / (frames / 5));
            long roundBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (args.Contains("--rounds")) Console.WriteLine($"round {round}: {roundBytes} bytes");
            bytes = Math.Max(bytes, roundBytes);
        }
        int live = VX_TrafficPooling.Instance!.Cars.Count(c => c.Object.ActiveSelf);
        Console.WriteLine($"kits race frame ({(twoWay ? "two-way" : "one-way")}, {live} of {VX_TrafficPooling.Instance!.Cars.Count} traffic cars live, {physics.ColliderCount} colliders, up to {substeps} sub-steps): " +
                          $"{best:F3} ms/frame (best round of {frames / 5} frames), {bytes / (double)(frames / 5):F1} bytes/frame, car at {car.speed:F0} km/h");
        return 0;
    }

    private static int Window(World world, int frames, string? screenshot)
    {
        var host = new DesktopHost(new HostOptions
        {
            Title = "Kits bench", VSync = false, TargetFrameRate = 0, Audio = false,
            QuitAfterFrames = screenshot is null ? frames : 0,
            ScreenshotPath = screenshot, ScreenshotFrame = 240,
        });
        var sw = new Stopwatch();
        int counted = 0;
        host.FrameDrawn += h =>
        {
            if (h.Frame == 120) sw.Start();
            else if (h.Frame > 120) counted++;
        };
        int code = host.Run(world);
        if (counted > 0) Console.WriteLine($"rendered: {counted / sw.Elapsed.TotalSeconds:F1} frames per second over {counted} frames at 1280x720");
        return code;
    }

    // The drive's sound from its first frame, at the bench's frame time, instead of the timing.
    private static int Record(World world, CarController car, int frames, string path)
    {
        AudioCapture capture;
        try { capture = AudioCapture.ToFile(path); }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using (capture)
        {
            AudioSystem.Of(world).Capture = capture;
            for (int i = 0; i < frames; i++) world.Step(FrameTime);
            AudioSystem.Of(world).Capture = null;
        }
        Console.WriteLine($"wrote {capture.Seconds:F1} s of sound to {path}: peak {20f * MathF.Log10(MathF.Max(capture.Peak, 1e-6f)):F1} dBFS, " +
                          $"limited {capture.Mixer.LimitedFrames} of {capture.Mixer.MixedFrames} frames, car at {car.speed:F0} km/h in gear {car.currentGear}");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
