/*
 * Runs the real game as a child process that walks through its screens and writes a JSON report of
 * layout problems, then checks that report at three window sizes. Tour does one run from an empty
 * folder to a parsed Report, and the test starts three of them side by side. They can overlap
 * because each has its own virtual screen, data folder and home folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Racer.Host.Tests;

public class ScreenLayoutTests
{
    /// <summary>
    /// Names the tour has to report. A missing one fails the test, while extra screens in the
    /// report are accepted.
    /// </summary>
    private static readonly string[] Screens =
    [
        "name", "name-field", "consent", "menu", "modes", "maps", "purchase-confirm", "profile", "rename", "shop", "career", "settings", "settings-controls",
        "garage", "garage-mods", "garage-class-0", "garage-class-7", "race", "pause", "pause-settings", "results",
    ];

    private sealed record Report(int Width, int Height, bool Complete, string? Failure, List<string> Screens, List<string> Problems);

    // The game walks its screens in a window on a screen of the given size.
    private static Report Tour(int width, int height, bool askSize, Action<string>? prepare = null)
    {
        var folder = Directory.CreateTempSubdirectory("racer-layout-").FullName;
        try
        {
            // Has to come before the start of the game, since it plants the preferences that the
            // game opens its window from.
            prepare?.Invoke(folder);
            using var screen = new VirtualScreen(width, height);
            var report = Path.Combine(folder, "report", "layout.json");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "Racer.dll"), "--mute", "--data", folder,
                "--controls", Path.Combine(folder, "controls.json"), "--layout-report", report };
            if (askSize) args.AddRange(["--width", width.ToString(), "--height", height.ToString()]);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = screen.Display;
            // Keeps the player's real settings out of the run and the parallel tours out of each
            // other's files.
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "share");
            psi.Environment["HOME"] = folder;
            using var game = Process.Start(psi)!;
            // Both streams are drained while the game runs. With a full pipe the game would block
            // on writing and the wait below would run into its limit.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(240)))
            {
                // Ending the whole process tree also closes its pipes, which lets the read of
                // stderr in the message below finish.
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the tour at {width}×{height} did not end: {stderr.Result}");
            }
            Assert.True(File.Exists(report), $"no report at {width}×{height}: {stdout.Result}{stderr.Result}");
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            var screens = root.GetProperty("screens").EnumerateArray().ToList();
            return new Report(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("complete").GetBoolean(),
                root.GetProperty("failure").GetString(),
                screens.Select(s => s.GetProperty("name").GetString()!).ToList(),
                screens.SelectMany(s => s.GetProperty("problems").EnumerateArray().Select(p => s.GetProperty("name").GetString() + ": " + p.GetString())).ToList());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void Every_screen_keeps_its_buttons_inside_the_window_and_apart_at_small_medium_and_large_sizes()
    {
        // A size remembered from a larger screen opens cut down to this one.
        void Remembered(string folder) => File.WriteAllText(Path.Combine(folder, "prefs.json"),
            """{"version":1,"values":{"WindowWidth":{"i":1600},"WindowHeight":{"i":900}}}""");
        // The middle tour passes no size on the command line, so its window comes from the
        // remembered 1600×900 and must end up at 1280×720.
        var tours = new[]
        {
            Task.Run(() => Tour(1024, 600, askSize: true)),
            Task.Run(() => Tour(1280, 720, askSize: false, Remembered)),
            Task.Run(() => Tour(2560, 1440, askSize: true)),
        };
        // WhenAll returns results in the order of the tasks, not of their completion, so the sizes
        // can be compared by position.
        var reports = Task.WhenAll(tours).GetAwaiter().GetResult();

        Assert.Equal(new[] { (1024, 600), (1280, 720), (2560, 1440) }, reports.Select(r => (r.Width, r.Height)));
        foreach (var r in reports)
        {
            Assert.True(r.Complete, $"the tour at {r.Width}×{r.Height} stopped: {r.Failure}");
            // Checked after completeness, so a tour that stopped early reports its own failure
            // instead of a list of missing screens.
            Assert.Empty(Screens.Except(r.Screens));
            Assert.True(r.Problems.Count == 0, $"at {r.Width}×{r.Height}:\n" + string.Join("\n", r.Problems));
        }
    }
}
