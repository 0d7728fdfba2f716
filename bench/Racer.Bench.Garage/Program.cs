using System.Diagnostics;
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Game.Scenes;

namespace Racer.Bench.Garage;

/// <summary>
/// Uncapped frames per second of the garage at 1280×720 with a car on display and the camera turning, and, with
/// --shots DIR, a scripted tour that saves a picture of three cars and of every modification panel.
/// Run under a virtual screen: bench/with-display.sh dotnet run -c Release --project bench/Racer.Bench.Garage
/// Options: --frames N (measured frames, default 600), --car N (the car on display), --profile, --no-shadows, --shots DIR;
/// --showroom DIR, every car on the stage from the side and three-quarters and the orbit at four angles; --quality low|medium|high;
/// --dress N FILE writes a preference file in which car N wears a neon, a roof light, a spoiler and decals (for race
/// pictures: dotnet run --project src/Racer -- --prefs FILE --scene 4 --car N).
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        int frames = 600, car = 0;
        string? shots = null, showroom = null;
        GraphicsQuality? quality = null;
        bool profile = false, shadows = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--car" when i + 1 < args.Length && int.TryParse(args[i + 1], out var c) && c >= 0: car = c; i++; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--showroom" when i + 1 < args.Length: showroom = args[++i]; break;
                case "--quality" when i + 1 < args.Length && QualityPreset.TryParse(args[i + 1], out var q): quality = q; i++; break;
                case "--profile": profile = true; break;
                case "--no-shadows": shadows = false; break;
                case "--dress" when i + 2 < args.Length && int.TryParse(args[i + 1], out var d): return DressedCar.Write(d, args[i + 2]);
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        Log.ConsoleLevel = LogLevel.Warning;
        var prefsFile = Path.Combine(Path.GetTempPath(), $"racer-garage-bench-{Environment.ProcessId}.json");
        using var world = new World(new WorldOptions { Prefs = new PreferenceStore(prefsFile) });
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameContent.Register(world, content);
        LocalisationService.Of(world).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        GameScenes.Register(world.Scenes.Registry);
        PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, car);
        PrefStore.SetInt(PrefKeys.Currency, 60000);
        world.Scenes.LoadScene(GarageScenes.BuildIndex);

        var tour = shots is null ? null : new GarageTour(shots);
        var stage = showroom is null ? null : new ShowroomTour(showroom, CarListLoader.Load(Path.Combine(content, CarListLoader.FileName)).cars.Length);
        int total = stage?.Frames ?? tour?.Frames ?? WarmUpFrames + frames;
        var host = new DesktopHost(new HostOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            Audio = false,
            Profile = profile,
            Shadows = shadows,
            QuitAfterFrames = total,
            ControlsPath = Path.Combine(Path.GetTempPath(), "racer-bench-controls.json"),
            ContentFolder = content,
            Quality = quality,
        });
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        host.FrameDrawn += h =>
        {
            tour?.OnFrame(h.Frame);
            stage?.OnFrame(h.Frame);
            if (h.Frame == WarmUpFrames + frames) { process.Refresh(); cpuAtEnd = process.TotalProcessorTime; }
            if (h.Frame != WarmUpFrames) return;
            clock.Restart();
            process.Refresh();
            cpuAtStart = process.TotalProcessorTime;
            h.Profile?.Reset();
        };
        int code = host.Run(world);
        clock.Stop();
        File.Delete(prefsFile);
        if (code != 0) return code;
        if (tour is not null || stage is not null) return 0;
        if (tour is null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"garage: {frames / clock.Elapsed.TotalSeconds:F1} frames/s over {frames} frames at 1280x720, car {car} on display{(host.Multisampled ? ", 4x MSAA" : ", no MSAA")}{(shadows ? "" : ", no shadows")}"));
        if (tour is null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  processor time {(cpuAtEnd - cpuAtStart).TotalMilliseconds / frames:F1} ms per frame (all threads)"));
        if (host.Profile is { } p) Console.WriteLine("  " + p);
        return 0;
    }
}
