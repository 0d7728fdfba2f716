/*
 * Runs the published executable as a child process, one run after another, and takes each time
 * from the line the game itself logs. Output handlers complete a task with the first matching
 * number while Measure waits on it, then the game is killed and the time added to the list. The
 * median is printed at the end. The result is 2 without an executable, 1 when a run times out and
 * 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Racer.Engine.Video;

namespace Racer.Bench.Frontend;

/// <summary>
/// Starts a published game several times on fresh data folders and reads from its log how long after the process
/// started the main menu came up (the game logs it once).
/// </summary>
public static partial class PublishedStart
{
    public static int Measure(string folder, int runs)
    {
        var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "Racer.exe" : "Racer");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"There is no published game at {exe}; run: dotnet publish -c Release src/Racer -o {folder}");
            return 2;
        }
        var totals = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--data", Program.Fresh(), "--mute", "--fps", "0", "--no-vsync" }) info.ArgumentList.Add(a);
            using var game = new Process { StartInfo = info };
            var ready = new TaskCompletionSource<double>();
            // Both streams are read (and so never block the game); the log line may come on either.
            void Line(object? _, DataReceivedEventArgs e)
            {
                // Data is null at the end of a stream, which does not complete the task, so a game
                // that exits early is noticed only after the 60 s wait. TrySetResult keeps the
                // first match and ignores later ones.
                if (e.Data is { } line && Ready().Match(line) is { Success: true } m)
                    ready.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            game.ErrorDataReceived += Line;
            game.OutputDataReceived += Line;
            game.Start();
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            double? ms = ready.Task.Wait(TimeSpan.FromSeconds(60)) ? ready.Task.Result : null;
            // Killed before the result is checked, so a run that timed out leaves no game behind
            // either.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            if (ms is null)
            {
                Console.Error.WriteLine("The published game never reported its main menu.");
                return 1;
            }
            totals.Add(ms.Value);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {i + 1}: main menu up {ms:F0} ms after the process started, {ms - StudioIntro.Length * 1000:F0} ms without the clip's {StudioIntro.Length:F0} s"));
        }
        totals.Sort();
        // With 3 runs this is index 1, the middle one; an even count would give the upper of the
        // two middle values.
        double median = totals[totals.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median: {median:F0} ms, {median - StudioIntro.Length * 1000:F0} ms without the clip"));
        return 0;
    }

    [GeneratedRegex(@"The main menu is up (\d+) ms")]
    private static partial Regex Ready();
}
