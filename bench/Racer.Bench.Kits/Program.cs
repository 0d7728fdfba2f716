using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Diagnostics;
using BenchmarkDotNet.Running;
using Racer.Engine.Raylib;
using Racer.Kits.Racing;

namespace Racer.Bench.Kits;

/// <summary>
/// The kits under race load: a road, 30 traffic cars and an autopilot car at 150 km/h.
/// Headless (default): a race frame under BenchmarkDotNet (one-way and two-way, day and night; time and bytes
/// allocated). Any other arguments go to BenchmarkDotNet (e.g. --job short).
/// Window (--window or --lineup): frames per second at 1280x720, and optionally a screenshot.
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Kits [-- --window [--frames N] [--two-way] [--night] [--wet]
///        [--screenshot FILE] [--view 0-3] [--style NAME]] [-- --lineup]
/// </summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        if (!args.Contains("--window") && !args.Contains("--lineup"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
            return 0;
        }
        int frames = Option(args, "--frames") is { } f && int.TryParse(f, out var n) && n > 0 ? n : 6000;
        bool twoWay = args.Contains("--two-way"), night = args.Contains("--night");
        Log.WriteToConsole = false;
        using var world = new World();
        if (args.Contains("--lineup"))
        {
            KitScene.Lineup(world);
            return Window(world, frames, Option(args, "--screenshot"));
        }
        KitScene.Build(world, twoWay, night, Option(args, "--style") ?? "coupe", args.Contains("--wet"));
        if (Option(args, "--view") is { } v && int.TryParse(v, out int view))
        {
            var cam = Racer.Engine.Core.SceneObject.FindObjectOfType<VX_CarCamera>()!;
            for (int i = 0; i < view; i++) cam.ChangeCamera();
        }
        return Window(world, frames, Option(args, "--screenshot"));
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

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
