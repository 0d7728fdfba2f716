/*
 * Checks how the windowed game starts and stops by running the real program and reading what it
 * prints. Each test makes a temporary folder, calls RunWindowed with a frame limit, and examines
 * the exit code and the joined output, using At to find a line and its position. One test follows
 * a whole start, one quits at the first frame, and one breaks a content file in a private copy of
 * the program. The folder is deleted whatever the outcome.
 */
using System.Diagnostics;

namespace Racer.Host.Tests;

public class WindowStartTests
{
    // The game (Racer.dll of the test's folder unless another is given) in a virtual screen, with its own folders.
    private static (int Code, string Output) RunWindowed(string folder, string? program, params string[] args)
    {
        using var screen = new VirtualScreen();
        program ??= Path.Combine(AppContext.BaseDirectory, "Racer.dll");
        var psi = screen.Game(program, folder,
            new[] { "--mute", "--data", folder, "--controls", Path.Combine(folder, "controls.json") }.Concat(args));
        // Home and the XDG folders move into the test's folder too, so nothing the game looks up
        // through them comes from the user running the tests.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "share");
        psi.Environment["HOME"] = folder;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a game blocked on a full pipe would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Killing the children as well closes their ends of the pipes, so the two reads below
            // can finish and their text can go into the failure message.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit: {stdout.Result} {stderr.Result}");
        }
        // Standard output comes whole before standard error, so positions in the joined text tell
        // the order in time only for lines of the same stream.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Gives the position of the first match and fails with the full output when there is none, so
    /// callers can compare positions without checking for -1.
    /// </summary>
    private static int At(string output, string line)
    {
        int at = output.IndexOf(line, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no \"{line}\" in: {output}");
        return at;
    }

    [XvfbFact]
    public void The_splash_is_on_screen_before_the_backend_starts_and_the_menu_still_follows_with_its_services()
    {
        var dir = Directory.CreateTempSubdirectory("racer-start-");
        try
        {
            // The splash lasts four seconds and the loading gate about one more: the menu is up well before frame 900.
            var (code, output) = RunWindowed(dir.FullName, null, "--quit-after", "900");
            Assert.True(code == 0, $"exit code {code}: {output}");
            int firstFrame = At(output, "First frame shown");
            int backend = At(output, "The embedded game backend runs on");
            int connecting = At(output, "Connecting...");
            int menu = At(output, "The main menu is up");
            // Rising positions prove the order: the first frame is reported before the backend,
            // which comes before connecting and the menu.
            Assert.True(firstFrame < backend && backend < connecting && connecting < menu, output);
            Assert.DoesNotContain("Exception", output);
            Assert.DoesNotContain("failed", output);
            // Without a sound card only the game's own line says so, not the sound library's.
            Assert.DoesNotContain("ALSA lib", output);
        }
        finally { dir.Delete(recursive: true); }
    }

    [XvfbFact]
    public void A_quit_on_the_first_frame_leaves_the_starting_backend_behind_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("racer-start-");
        try
        {
            var (code, output) = RunWindowed(dir.FullName, null, "--quit-after", "1");
            Assert.True(code == 0, $"exit code {code}: {output}");
            At(output, "First frame shown");
            Assert.DoesNotContain("Exception", output);
            // The run ends before the connecting step, which shows that the quit did not wait for
            // the whole start.
            Assert.DoesNotContain("Connecting...", output);
            // The preferences are still saved at the exit.
            Assert.True(File.Exists(Path.Combine(dir.FullName, "prefs.json")), output);
        }
        finally { dir.Delete(recursive: true); }
    }

    [XvfbFact]
    public void A_malformed_content_file_stops_the_windowed_game_before_its_first_frame()
    {
        var dir = Directory.CreateTempSubdirectory("racer-start-");
        try
        {
            // A copy of the program and its content, with the car list broken.
            var program = Path.Combine(dir.FullName, "program");
            // The break is made in a copy, since the tests' own output folder serves the other
            // tests as well.
            Copy(AppContext.BaseDirectory, program);
            // The text stops where a value is due, so no JSON parser can accept it.
            File.WriteAllText(Path.Combine(program, "content", "cars.json"), "{ \"cars\": [ { \"name\": ");
            var (code, output) = RunWindowed(dir.FullName, Path.Combine(program, "Racer.dll"), "--quit-after", "5");
            // Exit code 1 sets this reported stop apart from a normal quit, which gives 0.
            Assert.True(code == 1, $"exit code {code}: {output}");
            At(output, "A content file is malformed");
            Assert.DoesNotContain("First frame shown", output);
            Assert.DoesNotContain("The embedded game backend runs on", output);
        }
        finally { dir.Delete(recursive: true); }
    }

    private static void Copy(string from, string to)
    {
        // Folders are made first because File.Copy does not create them; it also throws if the
        // target file exists, so the destination must be new or empty.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
