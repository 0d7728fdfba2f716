using System.Diagnostics;
using System.Globalization;
using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Raylib;
using Racer.Game.Foundation;
using Racer.Game.Scenes;

namespace Racer.Bench.Render;

/// <summary>
/// Uncapped frames per second of the gallery and of 300 fogged, lit boxes at 1280×720.
/// Run under a virtual screen: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Racer.Bench.Render
/// Options: --frames N (measured frames, default 600), --scene gallery|boxes (default both), --no-aa,
/// --no-shadows (no sun shadows).
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        int frames = 600;
        bool antialiasing = true, shadows = true;
        var scenes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                case "--scene" when i + 1 < args.Length: scenes.Add(args[++i]); break;
                case "--no-aa": antialiasing = false; break;
                case "--no-shadows": shadows = false; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(new[] { "gallery", "boxes" });
        foreach (var scene in scenes)
        {
            double fps = Measure(scene, frames, antialiasing, shadows);
            if (double.IsNaN(fps)) return 1;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene}: {fps:F1} frames/s over {frames} frames at 1280x720{(antialiasing ? ", 4x MSAA" : "")}{(shadows ? "" : ", no shadows")}"));
        }
        return 0;
    }

    private static double Measure(string scene, int frames, bool antialiasing, bool shadows)
    {
        using var world = new World();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameContent.Register(world, content);
        LocalisationService.Of(world).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        world.Scenes.Registry.Register(0, "boxes", BoxField.Build);
        GameScenes.Register(world.Scenes.Registry);
        world.Scenes.LoadScene(scene);

        var host = new DesktopHost(new HostOptions
        {
            VSync = false,
            TargetFrameRate = 0,
            Antialiasing = antialiasing,
            Shadows = shadows,
            Audio = false,
            QuitAfterFrames = WarmUpFrames + frames,
            ControlsPath = Path.Combine(Path.GetTempPath(), "racer-bench-controls.json"),
            ContentFolder = content,
        });
        var clock = new Stopwatch();
        host.FrameDrawn += h =>
        {
            if (h.Frame == WarmUpFrames) clock.Restart();
        };
        if (host.Run(world) != 0) return double.NaN;
        clock.Stop();
        return frames / clock.Elapsed.TotalSeconds;
    }
}
