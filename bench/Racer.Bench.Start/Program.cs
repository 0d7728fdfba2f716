using System.Diagnostics;
using System.Globalization;

namespace Racer.Bench.Start;

/// <summary>
/// Launches the published game again and again and times, from the launch, when its first frame is on screen (the
/// line the window host logs after presenting it) and how long it then takes to exit (it quits after that frame).
/// Run under a display of its own: bench/with-display.sh dotnet run -c Release --project bench/Racer.Bench.Start -- --game PUBLISHED/Racer
/// Options: --game FILE (the published executable, required), --runs N (timed launches, default 10, after one
/// untimed launch that makes the data folder), --quit-after N (the frame after which the game quits, default 1; later
/// frames time the exit of a game whose backend is up), and after -- the game's own arguments (default none: the
/// first scene).
/// --game may be given more than once (a build before and after a change, say): the launches then take turns, each
/// build with its own data folder, so both meet the same load, and each is reported on its own lines. The game's
/// start stages (see RACER_START_TIMELINE) are reported too, as medians over the launches.
/// </summary>
public static class Program
{
    private const string FirstFrameLine = "First frame shown";
    // The game's start-stage marks: the variable that turns them on and the start of each line.
    private const string TimelineVariable = "RACER_START_TIMELINE";
    private const string StagePrefix = "start-stage ";
    private const string FirstFrameStage = "first-frame";
    private const string LoopEndStage = "loop-ended";
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        var games = new List<string>();
        int runs = 10;
        int quitAfter = 1;
        var gameArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--game" when i + 1 < args.Length: games.Add(Path.GetFullPath(args[++i])); break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: runs = n; i++; break;
                case "--quit-after" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: quitAfter = f; i++; break;
                case "--": gameArgs.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: Console.Error.WriteLine($"Unknown or incomplete option {args[i]}"); return 2;
            }
        }
        if (games.Count == 0)
        {
            Console.Error.WriteLine("Give the published game with --game FILE (dotnet publish src/Racer -c Release -r linux-x64 -o DIR).");
            return 2;
        }
        if (games.FirstOrDefault(g => !File.Exists(g)) is { } missing)
        {
            Console.Error.WriteLine($"There is no game at {missing}.");
            return 2;
        }
        var builds = games.Select(g => new Build(g, Directory.CreateTempSubdirectory("racer-start-").FullName)).ToList();
        try
        {
            foreach (var build in builds)
                if (Launch(build, quitAfter, gameArgs) is null) return 1;
            for (int r = 0; r < runs; r++)
                foreach (var build in builds)
                {
                    if (Launch(build, quitAfter, gameArgs) is not { } t) return 1;
                    build.Add(t);
                }
            foreach (var build in builds) build.Report(builds.Count > 1, quitAfter);
            return 0;
        }
        finally
        {
            foreach (var build in builds)
            {
                try { Directory.Delete(build.Data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private sealed record Timing(TimeSpan FirstFrame, TimeSpan Exit, Dictionary<string, double> Stages);

    /// <summary>One published game, its data folder and its launches' figures.</summary>
    private sealed class Build(string game, string data)
    {
        private readonly List<double> firstFrames = new();
        private readonly List<double> exits = new();
        private readonly Dictionary<string, List<double>> stages = new();
        private int slowExits;

        public string Game { get; } = game;
        public string Data { get; } = data;

        public void Add(Timing t)
        {
            firstFrames.Add(t.FirstFrame.TotalMilliseconds);
            exits.Add(t.Exit.TotalMilliseconds);
            if (t.Exit > ExitLimit) slowExits++;
            foreach (var (stage, ms) in t.Stages)
            {
                if (!stages.TryGetValue(stage, out var list)) stages[stage] = list = new List<double>();
                list.Add(ms);
            }
        }

        public void Report(bool named, int quitAfter)
        {
            if (named) Console.WriteLine(Game);
            int runs = firstFrames.Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame after launch: median {Median(firstFrames):F0} ms, min {firstFrames.Min():F0}, max {firstFrames.Max():F0} over {runs} launches"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"exit after {(quitAfter == 1 ? "the first frame" : $"frame {quitAfter}")}: median {Median(exits):F0} ms, max {exits.Max():F0}; {slowExits} of {runs} took longer than {ExitLimit.TotalSeconds:0} s"));
            if (stages.Count == 0) return;
            // Stages in the order they are reached; the process's own clock, so only their spacing is exact.
            var line = string.Join(", ", stages.OrderBy(s => Median(s.Value))
                .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key} {Median(s.Value):F0}")));
            Console.WriteLine($"start stages (median ms after the process started): {line}");
        }
    }

    private static Timing? Launch(Build build, int quitAfter, List<string> gameArgs)
    {
        var psi = new ProcessStartInfo(build.Game) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--data", build.Data, "--controls", Path.Combine(build.Data, "controls.json"), "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.Environment[TimelineVariable] = "1";
        var clock = Stopwatch.StartNew();
        TimeSpan? firstFrame = null;
        var stages = new Dictionary<string, double>();
        void Read(string? line)
        {
            if (line is null) return;
            if (line.Contains(FirstFrameLine, StringComparison.Ordinal)) firstFrame ??= clock.Elapsed;
            if (line.StartsWith(StagePrefix, StringComparison.Ordinal)
                && line[StagePrefix.Length..].Split(' ') is [var stage, var text]
                && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                lock (stages) stages.TryAdd(stage, ms);
        }
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) => Read(e.Data);
        p.OutputDataReceived += (_, e) => Read(e.Data);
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
        lock (stages)
        {
            // After a later frame the exit is timed from the loop's end, which the game marks on its own clock.
            var exit = exited - shown;
            if (stages.TryGetValue(FirstFrameStage, out var first) && stages.TryGetValue(LoopEndStage, out var end))
                exit -= TimeSpan.FromMilliseconds(end - first);
            return new Timing(shown, exit, new Dictionary<string, double>(stages));
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
