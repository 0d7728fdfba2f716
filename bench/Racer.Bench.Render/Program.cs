using System.Diagnostics;
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Raylib;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Scenes;

namespace Racer.Bench.Render;

/// <summary>
/// Uncapped frames per second at 1280×720 of the gallery, of 300 fogged, lit boxes, and of the race maps driven by
/// the computer driver; each map is followed by the limit program drawing the same frame's triangles with bare
/// raylib, and the ratio of the two is printed.
/// Run under a virtual screen of its own: bench/with-display.sh dotnet run -c Release --project bench/Racer.Bench.Render
/// Options: --frames N (measured frames, default 600), --scene gallery|boxes|race|NAME (default gallery and boxes),
/// --map 3..7 (the race maps of --scene race, default all five), --mode 0|1|0,1 (one-way, two-way; default both),
/// --car N, --aa on|off|auto (default: the host's own choice), --no-aa, --no-shadows, --profile (time per phase,
/// draw counts), --no-limit (maps without the limit program), --shots DIR (the last frame of each map and of its limit),
/// --rounds N (each map and its limit measured N times in turn, default 3; the median ratio is reported),
/// --quality low,medium,high,auto (each preset in turn; default auto, the host's own choice).
/// --alloc-types (what the measured frames allocate, sampled by type).
/// Each run also prints what the whole process allocated per second over the measured frames.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    private static Racer.Bench.Race.AllocationSampler? Sampler;

    private sealed record Run(int Frames, bool? Antialiasing, bool Shadows, bool Profile, int Mode, int Car, string? Shots, GraphicsQuality? Quality, float Speed);

    private sealed record Result(double Fps, double CpuMs, bool Antialiasing, string? Profile, SceneSnapshot? Snapshot, GraphicsQuality Quality, double AllocatedPerSecond, double MainThreadAllocatedPerSecond);

    public static int Main(string[] args)
    {
        int frames = 600, car = 2, rounds = 3;
        float speed = RaceRun.CruiseSpeed;
        bool? antialiasing = null;
        bool shadows = true, profile = false, limit = true;

        string? shots = null;
        var scenes = new List<string>();
        var maps = new List<int>();
        var modes = new List<int>();
        var qualities = new List<GraphicsQuality?>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--scene" when i + 1 < args.Length: scenes.Add(args[++i]); break;
                case "--map" when i + 1 < args.Length && ParseList(args[i + 1], maps): i++; break;
                case "--mode" when i + 1 < args.Length && ParseList(args[i + 1], modes) && modes.All(m => m is 0 or 1): i++; break;
                case "--car" when i + 1 < args.Length && int.TryParse(args[i + 1], out var c) && c >= 0: car = c; i++; break;
                case "--aa" when i + 1 < args.Length && args[i + 1] is "on" or "off" or "auto":
                    antialiasing = args[++i] switch { "on" => true, "off" => false, _ => null };
                    break;
                case "--no-aa": antialiasing = false; break;
                case "--quality" when i + 1 < args.Length && ParseQualities(args[i + 1], qualities): i++; break;
                case "--no-shadows": shadows = false; break;
                case "--profile": profile = true; break;
                case "--alloc-types": Sampler ??= new Racer.Bench.Race.AllocationSampler(); break;
                case "--no-limit": limit = false; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--speed" when i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var kmh) && kmh is > 0f and <= 400f: speed = kmh; i++; break;
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: rounds = r; i++; break;
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(new[] { "gallery", "boxes" });
        if (maps.Count == 0) maps.AddRange(RaceMaps.All.Select(m => m.BuildIndex));
        if (modes.Count == 0) modes.AddRange(new[] { 0, 1 });
        if (qualities.Count == 0) qualities.Add(null);
        if (shots is not null) Directory.CreateDirectory(shots);
        Log.ConsoleLevel = LogLevel.Warning;
        var summary = new List<string>();
        foreach (var scene in scenes)
        {
            bool race = scene == "race";
            foreach (var map in race ? maps : new List<int> { -1 })
            foreach (var mode in race ? modes : new List<int> { 0 })
            foreach (var quality in qualities)
            {
                string name = (map < 0 ? scene : $"{RaceMaps.ByIndex(map)?.Name ?? map.ToString(CultureInfo.InvariantCulture)} mode {mode}")
                    + (quality is { } q ? $" {q.ToString().ToLowerInvariant()}" : "");
                var run = new Run(frames, antialiasing, shadows, profile, mode, car, shots is null ? null : Path.Combine(shots, $"{Slug(name)}.png"), quality, speed);
                var ratios = new List<double>();
                var cpuRatios = new List<double>();
                var bareRatios = new List<double>();
                // Game and limit in turns, so both see the same load on a shared machine.
                for (int round = 0; round < (race && limit ? rounds : 1); round++)
                {
                    var result = Measure(scene, map, run);
                    if (double.IsNaN(result.Fps)) return 1;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name}: {result.Fps:F1} frames/s over {frames} frames at 1280x720, quality {result.Quality}{(result.Antialiasing ? ", 4x MSAA" : ", no MSAA")}{(shadows ? "" : ", no shadows")}, processor time {result.CpuMs:F1} ms per frame (all threads), allocated {result.AllocatedPerSecond / 1024:F2} KB/s ({result.MainThreadAllocatedPerSecond / 1024:F2} KB/s on the game's thread)"));
                    if (result.Profile is not null) Console.WriteLine("  " + result.Profile);
                    if (!race || !limit || result.Snapshot is not { } shot) continue;
                    var limitRun = LimitProgram.Measure(shot, WarmUpFrames, frames, result.Antialiasing,
                        shots is null ? null : Path.Combine(shots, $"{Slug(name)}-limit.png"), Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
                    if (double.IsNaN(limitRun.Fps)) return 1;
                    ratios.Add(result.Fps / limitRun.UiFps);
                    cpuRatios.Add(limitRun.UiCpuMs / result.CpuMs);
                    bareRatios.Add(result.Fps / limitRun.Fps);
                    var ui = limitRun.Ui!;
                    Console.WriteLine("  " + string.Create(CultureInfo.InvariantCulture,
                        $"{name}: limit {limitRun.UiFps:F1} frames/s with the interface, {limitRun.Fps:F1} without ({shot.Triangles / 1000.0:F1}k triangles in {limitRun.Meshes} meshes; interface {ui.Glyphs} glyphs, {ui.OpaquePixels / 1000:F0}k pixels opaque, {ui.BlendedPixels / 1000:F0}k blended; processor time {limitRun.UiCpuMs:F1} / {limitRun.CpuMs:F1} ms); ratio {result.Fps / limitRun.UiFps:F2} (processor time {limitRun.UiCpuMs / result.CpuMs:F2}), to the limit without the interface {result.Fps / limitRun.Fps:F2}"));
                }
                if (ratios.Count == 0) continue;
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{name}: ratio to the limit {Median(ratios):F2} (processor time {Median(cpuRatios):F2}; without the interface's share {Median(bareRatios):F2}), median of {ratios.Count}: {string.Join(" ", ratios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))}");
                Console.WriteLine("  " + line);
                summary.Add(line);
            }
        }
        if (Sampler is not null)
        {
            Sampler.Print();
            Sampler.Dispose();
        }
        if (summary.Count > 1)
        {
            Console.WriteLine("Ratios to the limit:");
            foreach (var line in summary) Console.WriteLine("  " + line);
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Slug(string name) => name.Replace(' ', '-').ToLowerInvariant();

    private static bool ParseQualities(string text, List<GraphicsQuality?> into)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "auto") into.Add(null);
            else if (QualityPreset.TryParse(part, out var q)) into.Add(q);
            else return false;
        }
        return into.Count > 0;
    }

    private static bool ParseList(string text, List<int> into)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split("..");
            if (!int.TryParse(range[0], out int from) || !int.TryParse(range[^1], out int to) || from > to) return false;
            for (int m = from; m <= to; m++) into.Add(m);
        }
        return into.Count > 0;
    }

    private static Result Measure(string scene, int map, Run run)
    {
        var failed = new Result(double.NaN, double.NaN, false, null, null, default, 0, 0);
        using var world = new World();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameContent.Register(world, content);
        LocalisationService.Of(world).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        world.Scenes.Registry.Register(0, "boxes", BoxField.Build);
        GameScenes.Register(world.Scenes.Registry);
        // The world is built before the window opens: its models take the detail of the preset measured (Low for the
        // host's own choice, as the host gives what is built before it knows).
        DesktopHost.UseDetailOf(world, run.Quality ?? GraphicsQuality.Low);
        if (map >= 0)
        {
            if (!RaceRun.Start(world, map, run.Mode, run.Car, run.Speed)) return failed;
        }
        else world.Scenes.LoadScene(scene);

        int last = WarmUpFrames + run.Frames;
        var options = new HostOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            Shadows = run.Shadows,
            Audio = false,
            Profile = run.Profile,
            QuitAfterFrames = last,
            ScreenshotPath = run.Shots,
            ScreenshotFrame = last,
            ControlsPath = Path.Combine(Path.GetTempPath(), "racer-bench-controls.json"),
            ContentFolder = content,
            Quality = run.Quality,
            SceneryLayer = Racer.Kits.Racing.KitLayers.Scenery,
        };
        if (run.Antialiasing is { } aa) options = options with { Antialiasing = aa };
        var host = new DesktopHost(options);
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        long allocatedAtStart = 0, allocatedAtEnd = 0, mainAtStart = 0, mainAtEnd = 0;
        SceneSnapshot? snapshot = null;
        host.FrameDrawn += h =>
        {
            if (h.Frame == last)
            {
                process.Refresh();
                cpuAtEnd = process.TotalProcessorTime;
                clock.Stop();
                allocatedAtEnd = GC.GetTotalAllocatedBytes(precise: false);
                mainAtEnd = GC.GetAllocatedBytesForCurrentThread();
                Sampler?.Stop();
                if (map >= 0) snapshot = SceneSnapshot.Take(world, h.DrawnRenderers);
            }
            if (h.Frame != WarmUpFrames) return;
            process.Refresh();
            cpuAtStart = process.TotalProcessorTime;
            allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);
            mainAtStart = GC.GetAllocatedBytesForCurrentThread();
            Sampler?.Start();
            clock.Restart();
            h.Profile?.Reset();
        };
        if (host.Run(world) != 0) return failed;
        // Processor time over all threads (the software rasteriser's too): steadier than the frame rate when other
        // jobs share the machine.
        double cpuMs = (cpuAtEnd - cpuAtStart).TotalMilliseconds / run.Frames;
        double seconds = clock.Elapsed.TotalSeconds;
        return new Result(run.Frames / seconds, cpuMs, host.Multisampled, host.Profile?.ToString(), snapshot, host.Quality, (allocatedAtEnd - allocatedAtStart) / seconds,
            (mainAtEnd - mainAtStart) / seconds);
    }
}
