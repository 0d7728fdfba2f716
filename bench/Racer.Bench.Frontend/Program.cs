using System.Diagnostics;
using System.Globalization;
using Racer.Engine.Diagnostics;
using Racer.Engine.Raylib;
using Racer.Game.Frontend;

namespace Racer.Bench.Frontend;

/// <summary>
/// The front end under a virtual screen: the cold start to the first interactive main-menu frame by stage, the menu's
/// uncapped frame rate, and screenshots of every front-end screen.
///   bench/with-display.sh dotnet run -c Release --project bench/Racer.Bench.Frontend -- [--shots DIR | --published DIR] [--frames N] [--profile]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double toMain = (DateTime.UtcNow - processStart).TotalSeconds;
        string? shots = null;
        int frames = 600;
        bool profile = false;
        string? published = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--profile": profile = true; break;
                case "--published" when i + 1 < args.Length: published = args[++i]; break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        Log.ConsoleLevel = LogLevel.Warning;
        if (shots is not null) return Shots.TakeAll(shots);
        if (published is not null) return PublishedStart.Measure(published, runs: 3);
        return ColdStart.Measure(toMain, frames, profile);
    }

    internal static string Fresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "racer-frontend-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    internal static string Ms(double seconds) => (seconds * 1000).ToString("F0", CultureInfo.InvariantCulture) + " ms";

    internal static HostOptions Window(int fps = 60) => new() { Width = 1280, Height = 720, TargetFrameRate = fps, VSync = fps > 0, Audio = false };

    internal static void StubVideos() => FrontendAds.State.RewardedVideoRequest = _ => { };
}
