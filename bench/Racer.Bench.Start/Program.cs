using System.Diagnostics;
using System.Globalization;

namespace Racer.Bench.Start;

/// <summary>
/// Launches the published game again and again and times, from the launch, when its first frame is on screen (the
/// line the window host logs after presenting it) and how long it then takes to exit (it quits after that frame).
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Racer.Bench.Start -- --game PUBLISHED/Racer
/// Options: --game FILE (the published executable, required), --runs N (timed launches, default 10, after one
/// untimed launch that makes the data folder), and after -- the game's own arguments (default none: the first scene).
/// </summary>
public static class Program
{
    private const string FirstFrameLine = "First frame shown";
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        string? game = null;
        int runs = 10;
        var gameArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--game" when i + 1 < args.Length: game = Path.GetFullPath(args[++i]); break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: runs = n; i++; break;
                case "--": gameArgs.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("Give the published game with --game FILE (dotnet publish src/Racer -c Release -r linux-x64 -o DIR).");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("racer-start-");
        try
        {
            if (Launch(game, data.FullName, gameArgs) is null) return 1;
            var firstFrames = new List<double>();
            var exits = new List<double>();
            int slowExits = 0;
            for (int r = 0; r < runs; r++)
            {
                if (Launch(game, data.FullName, gameArgs) is not { } t) return 1;
                firstFrames.Add(t.FirstFrame.TotalMilliseconds);
                exits.Add(t.Exit.TotalMilliseconds);
                if (t.Exit > ExitLimit) slowExits++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame after launch: median {Median(firstFrames):F0} ms, min {firstFrames.Min():F0}, max {firstFrames.Max():F0} over {runs} launches"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"exit after the first frame: median {Median(exits):F0} ms, max {exits.Max():F0}; {slowExits} of {runs} took longer than {ExitLimit.TotalSeconds:0} s"));
            return 0;
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static (TimeSpan FirstFrame, TimeSpan Exit)? Launch(string game, string data, List<string> gameArgs)
    {
        var psi = new ProcessStartInfo(game) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--data", data, "--controls", Path.Combine(data, "controls.json"), "--quit-after", "1" }) psi.ArgumentList.Add(a);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        TimeSpan? firstFrame = null;
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.Contains(FirstFrameLine, StringComparison.Ordinal)) firstFrame ??= clock.Elapsed;
        };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.Contains(FirstFrameLine, StringComparison.Ordinal)) firstFrame ??= clock.Elapsed;
        };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine("The game did not exit within a minute.");
            return null;
        }
        p.WaitForExit();
        var exited = clock.Elapsed;
        if (firstFrame is not { } shown)
        {
            Console.Error.WriteLine($"The game exited ({p.ExitCode}) without showing a frame. Is there a display?");
            return null;
        }
        return (shown, exited - shown);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
