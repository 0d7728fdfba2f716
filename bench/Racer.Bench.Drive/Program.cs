using System.Globalization;
using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;

namespace Racer.Bench.Drive;

/// <summary>
/// How the race drives: the kit's autopilot races each map and mode for a minute at a cruise target and the run
/// reports mean speed, the share of time a lane of the player's direction is free for 90 m, near misses a minute,
/// the longest combo, the hits that would have ended the race, and the traffic in the 400 m ahead by kilometre.
/// Usage: dotnet run -c Release --project bench/Racer.Bench.Drive -- [--maps 3,4,5,6] [--modes 0,1] [--cruise 200]
///        [--seconds 60] [--car 9] [--weave] [--reaction 0.25]
///        --reaction S drives with a human's reaction time through the player's inputs instead of the kit's autopilot.
///        Every career phase with the reaction-time driver, six tries each: --career [--reaction 0.25] [--phases 1,2,...]
///        The garage's ladder table (every car stock and at level 5; --steps adds every level of each upgrade): --ladder [--steps]
///        Screenshots (in a window): --shot FILE --what drive|crash|results|bomb|career|career-fail|career-complete|career-screen [--map 3] [--mode 0]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var maps = List(args, "--maps", Option(args, "--map") ?? "3,4,5,6");
        var modes = List(args, "--modes", Option(args, "--mode") ?? "0,1");
        float cruise = Number(args, "--cruise", 200f), seconds = Number(args, "--seconds", 60f);
        int car = (int)Number(args, "--car", 9);
        bool weave = args.Contains("--weave");
        float reaction = Number(args, "--reaction", 0f);
        Log.ConsoleLevel = LogLevel.Warning;

        using var world = new World();
        GameContent.Register(world);
        RaceCars.Install();
        RaceScenes.Register(world.Scenes.Registry);
        world.Scenes.Registry.Register(MainMenuScene.BuildIndex, "Menu", _ => { });

        if (args.Contains("--career"))
        {
            int[]? only = Option(args, "--phases") is { } list ? List(args, "--phases", list).Select(n => n - 1).ToArray() : null;
            return CareerRun.Print(world, reaction > 0f ? reaction : 0.25f, only) == 0 ? 0 : 1;
        }
        if (args.Contains("--ladder"))
        {
            LadderTable.Print(world, args.Contains("--steps"));
            return 0;
        }
        if (Option(args, "--shot") is { } file)
            return Shots.Take(world, Path.GetFullPath(file), Option(args, "--what") ?? "drive", maps[0], modes[0], car, cruise);

        Console.WriteLine($"{(reaction > 0f ? $"driver with a {reaction} s reaction" : "autopilot")} cruise {cruise} km/h, car {car}, {seconds} s per run{(weave ? ", weaving" : "")}");
        Console.WriteLine("| map | mode | mean km/h | passable lane | near misses/min | longest combo | crashes | coins/min | traffic in 400 m ahead, km 0-1 / ... / 9-10 | blocked frames, km 0-1 / ... / 9-10 | traffic km/h (own direction), km 0-1 / ... / 9-10 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int mode in modes)
            foreach (int map in maps)
            {
                RaceLaunch.Configure(mode, car);
                var r = DriveRun.Run(world, map, mode, cruise, seconds, weave, reaction);
                string density = string.Join(" / ", r.DensityPerKm.Select(d => float.IsNaN(d) ? "-" : d.ToString("F0", CultureInfo.InvariantCulture)));
                string traffic = string.Join(" / ", r.TrafficKmhPerKm.Select(d => float.IsNaN(d) ? "-" : d.ToString("F0", CultureInfo.InvariantCulture)));
                string blocked = string.Join(" / ", r.BlockedPerKm.Select(d => float.IsNaN(d) ? "-" : (d * 100f).ToString("F1", CultureInfo.InvariantCulture)));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {map} | {(mode == 1 ? "two-way" : mode == 0 ? "one-way" : mode.ToString())} | {r.MeanKmh:F0} | {r.PassableShare * 100f:F0} % | {r.NearMissesPerMinute:F1} | {r.LongestCombo} | {r.Crashes} | {r.CoinsPerMinute:F0} | {density} | {blocked} % | {traffic} |"));
            }
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int[] List(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        string text = i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    private static float Number(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
