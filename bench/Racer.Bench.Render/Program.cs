using System.Diagnostics;
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Raylib;
using Racer.Game.Foundation;
using Racer.Game.Scenes;

namespace Racer.Bench.Render;

/// <summary>
/// Uncapped frames per second at 1280×720 of the gallery, of 300 fogged, lit boxes, and of the race maps driven by
/// the computer driver.
/// Run under a virtual screen: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Racer.Bench.Render
/// Options: --frames N (measured frames, default 600), --scene gallery|boxes|race|NAME (default gallery and boxes),
/// --map 3,4,5,6 (the race maps of --scene race, default all four), --mode 0|1 (one-way, two-way), --car N,
/// --aa on|off|auto (default: the host's own choice), --no-aa, --no-shadows, --profile (time per phase, draw counts).
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    private sealed record Run(int Frames, bool? Antialiasing, bool Shadows, bool Profile, int Mode, int Car);

    public static int Main(string[] args)
    {
        int frames = 600, mode = 0, car = 2;
        bool? antialiasing = null;
        bool shadows = true, profile = false;
        var scenes = new List<string>();
        var maps = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--scene" when i + 1 < args.Length: scenes.Add(args[++i]); break;
                case "--map" when i + 1 < args.Length && ParseMaps(args[i + 1], maps): i++; break;
                case "--mode" when i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m is 0 or 1: mode = m; i++; break;
                case "--car" when i + 1 < args.Length && int.TryParse(args[i + 1], out var c) && c >= 0: car = c; i++; break;
                case "--aa" when i + 1 < args.Length && args[i + 1] is "on" or "off" or "auto":
                    antialiasing = args[++i] switch { "on" => true, "off" => false, _ => null };
                    break;
                case "--no-aa": antialiasing = false; break;
                case "--no-shadows": shadows = false; break;
                case "--profile": profile = true; break;
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(new[] { "gallery", "boxes" });
        if (maps.Count == 0) maps.AddRange(new[] { 3, 4, 5, 6 });
        Log.ConsoleLevel = LogLevel.Warning;
        var run = new Run(frames, antialiasing, shadows, profile, mode, car);
        foreach (var scene in scenes)
        {
            foreach (var map in scene == "race" ? maps : new List<int> { -1 })
            {
                string name = map < 0 ? scene : $"{RaceMaps.ByIndex(map)?.Name ?? map.ToString(CultureInfo.InvariantCulture)} mode {mode}";
                var (fps, aa, report) = Measure(scene, map, run);
                if (double.IsNaN(fps)) return 1;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {fps:F1} frames/s over {frames} frames at 1280x720{(aa ? ", 4x MSAA" : ", no MSAA")}{(shadows ? "" : ", no shadows")}"));
                if (report is not null) Console.WriteLine("  " + report);
            }
        }
        return 0;
    }

    private static bool ParseMaps(string text, List<int> into)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split("..");
            if (!int.TryParse(range[0], out int from) || !int.TryParse(range[^1], out int to) || from > to) return false;
            for (int m = from; m <= to; m++) into.Add(m);
        }
        return into.Count > 0;
    }

    private static (double Fps, bool Antialiasing, string? Profile) Measure(string scene, int map, Run run)
    {
        using var world = new World();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameContent.Register(world, content);
        LocalisationService.Of(world).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        world.Scenes.Registry.Register(0, "boxes", BoxField.Build);
        GameScenes.Register(world.Scenes.Registry);
        if (map >= 0)
        {
            if (!RaceRun.Start(world, map, run.Mode, run.Car)) return (double.NaN, false, null);
        }
        else world.Scenes.LoadScene(scene);

        var options = new HostOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            Shadows = run.Shadows,
            Audio = false,
            Profile = run.Profile,
            QuitAfterFrames = WarmUpFrames + run.Frames,
            ControlsPath = Path.Combine(Path.GetTempPath(), "racer-bench-controls.json"),
            ContentFolder = content,
        };
        if (run.Antialiasing is { } aa) options = options with { Antialiasing = aa };
        var host = new DesktopHost(options);
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        host.FrameDrawn += h =>
        {
            if (h.Frame == WarmUpFrames + run.Frames) { process.Refresh(); cpuAtEnd = process.TotalProcessorTime; }
            if (h.Frame != WarmUpFrames) return;
            clock.Restart();
            process.Refresh();
            cpuAtStart = process.TotalProcessorTime;
            h.Profile?.Reset();
        };
        if (host.Run(world) != 0) return (double.NaN, false, null);
        clock.Stop();
        // Processor time over all threads (the software rasteriser's too): steadier than the frame rate when other
        // jobs share the machine.
        double cpuMs = (cpuAtEnd - cpuAtStart).TotalMilliseconds / run.Frames;
        var report = string.Create(CultureInfo.InvariantCulture, $"processor time {cpuMs:F1} ms per frame (all threads)");
        if (host.Profile is { } p) report += "\n  " + p;
        return (run.Frames / clock.Elapsed.TotalSeconds, host.Multisampled, report);
    }
}
