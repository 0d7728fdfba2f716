/*
 * Starts the game and the server program as real child processes through GameProcess and judges
 * them from outside: exit code, printed output and the files left in the data folder. Each test
 * owns one process, disposed at its end, and passes "{data}", which GameProcess turns into a
 * "data" folder under that process's working folder. Runs that end by themselves are simply
 * awaited. Runs that would go on are first watched for a line of output, then sent a signal and
 * awaited.
 */
using Racer.Tests.Shared;
using Racer.Tests.Support;

namespace Racer.Host.Tests;

/// <summary>The game as a user starts it: exit codes of bad command lines, and closing on a quit signal.</summary>
public class GameProcessTests
{
    /// <summary>
    /// An upper limit, not a delay: waits return as soon as the exit or the text comes. A wait that
    /// runs out gives null for the exit code, so it fails against an expected 0 or 2.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--scene 999", "There is no scene '999'")]
    [InlineData("--car 14", "There is no car 14: the cars are 0 to 13.")]
    [InlineData("--mode 4", "There is no single-player mode 4")]
    [InlineData("--data /dev/null", "is a file, not a folder")]
    [InlineData("--data /proc/forbidden", "cannot be made")]
    [InlineData("--data /", "--data / is the filesystem root, not a folder for the game's own files")]
    [InlineData("--data /usr/", "--data /usr/ is a system folder")]
    [InlineData("--data /etc", "--data /etc is a system folder")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width=abc", "--width needs a whole number")]
    [InlineData("--audio-file /proc/forbidden/race.wav", "--audio-file: The sound file /proc/forbidden/race.wav cannot be written")]
    public void A_usage_error_says_why_in_a_line_and_exits_with_code_2(string args, string reason)
    {
        // Cases are cut at each space, so no value in them may hold one; "--width=abc" stays a
        // single argument.
        var list = args.Split(' ');
        // A case about --data keeps its own folder; the others get the process's folder, so a
        // refusal can only come from the option under test.
        if (!list.Contains("--data")) list = [.. list, "--data", "{data}"];
        // Should a bad option be accepted by mistake, --quit-after ends the run early and the exit
        // code gives it away, rather than a wait for the full limit.
        using var game = new GameProcess("Racer.dll", [.. list, "--headless", "--quit-after", "1"]);
        Assert.Equal(2, game.WaitForExit(Patience));
        Assert.Contains(reason, game.Output);
        // Stack trace lines in .NET start with "   at ", so this tells a worded refusal from an
        // unhandled exception.
        Assert.DoesNotContain("   at ", game.Output);
        Assert.False(File.Exists(Path.Combine(game.Folder, "data", "prefs.json")), "nothing is stored by a refused start");
    }

    [Fact]
    public void A_headless_race_writes_its_sound_to_the_audio_file()
    {
        // The placeholder is replaced inside a longer argument too, so "{data}/race.wav" is the
        // same file that is read back from the data folder below.
        using var game = new GameProcess("Racer.dll", "--headless", "--data", "{data}", "--no-reporting", "--mode", "0", "--quit-after", "480", "--audio-file", "{data}/race.wav");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("Wrote ", game.Output);
        var (rate, channels, mono) = AudioMeasure.ReadWav(File.ReadAllBytes(Path.Combine(game.Folder, "data", "race.wav")));
        Assert.Equal((44100, 2), (rate, channels));
        // 480 frames at 60 per second of real time, less what the start took before the first frame.
        Assert.InRange(mono.Length / (float)rate, 5f, 12f);
        // The race's engine idles on the grid in the last second.
        Assert.True(AudioMeasure.Rms(mono.AsSpan(mono.Length - rate)) > 0.005f, "the race is silent");
        // A peak at full scale, 1.0, would mean the mix clips.
        Assert.True(AudioMeasure.Peak(mono) < 0.99f, $"peak {AudioMeasure.Peak(mono):F3}");
    }

    [Fact]
    public void Help_prints_the_options_and_starts_nothing()
    {
        using var game = new GameProcess("Racer.dll", "--help", "--data", "{data}");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("--windowed", game.Output);
        Assert.Contains("--audio-file", game.Output);
        // The folder was named on the command line, so its absence shows that help ended the run
        // before any data folder was made.
        Assert.False(Directory.Exists(Path.Combine(game.Folder, "data")));
    }

    [Theory]
    [InlineData("Racer.dll")]
    [InlineData("Racer.Server.dll")]
    public void Version_prints_the_build_version_alone(string program)
    {
        using var process = new GameProcess(program, "--version");
        Assert.Equal(0, process.WaitForExit(Patience));
        // Both programs are held to this one value, so the game and the server must carry the same
        // version.
        string expected = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // Three plain numbers and nothing after them: 1.2.3 passes, 1.2.3-beta or 1.2.3+abc does
        // not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", expected);
        // Compares the whole output but for outer white space, so a single log line beside the
        // version fails.
        Assert.Equal(expected, process.Output.Trim());
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_closes_the_game_and_its_backend_and_saves_the_preferences(string signal)
    {
        // A child process inherits an ignored SIGINT, so the INT case could not close the game
        // here; the TERM case runs regardless.
        Skip.If(signal == "INT" && TestProcess.InterruptIgnoredHere(), "SIGINT is ignored by this test run, and so by the game it starts.");
        using var game = new GameProcess("Racer.dll", "--headless", "--data", "{data}", "--car", "3");
        // Waits until the game is well into its start, since a signal that comes before a program
        // handles it just ends the process.
        Assert.True(game.WaitForOutput("Connecting", Patience), game.Output);

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        // Read only after the exit, when nothing can still be writing the file.
        var prefs = File.ReadAllText(Path.Combine(game.Folder, "data", "prefs.json"));
        Assert.Contains("\"SelectedPlayerCarIndex\"", prefs);
        Assert.Contains("nimbus.deviceUniqueIdentifier", prefs);
        Assert.DoesNotContain("Exception", game.Output);
    }

    [Fact]
    public void An_unreachable_backend_is_one_line_in_the_one_log_format_and_the_game_keeps_running()
    {
        // Nothing is expected to listen on port 1 of loopback, so the attempt fails without any
        // outside network.
        using var game = new GameProcess("Racer.dll", "--headless", "--data", "{data}", "--server", "http://127.0.0.1:1");
        Assert.True(game.WaitForOutput("The backend connection attempt failed", Patience), game.Output);
        // Null means still running when the second is over: the failed connection did not end the
        // game.
        Assert.Null(game.WaitForExit(TimeSpan.FromSeconds(1)));

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        // Trimming and dropping empty entries keeps blank lines and line-end characters from
        // failing the format check.
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly one line may hold the text, so a failure logged twice breaks the test as surely
        // as none.
        Assert.Single(lines, l => l.Contains("The backend connection attempt failed", StringComparison.Ordinal));
        // A line such as "12:34:56 warn: Name[0] text" fits; the second line of a message spread
        // over several would not.
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d (dbug|info|warn|fail|crit): \S+\[\d+\] ", l));
        Assert.DoesNotContain("   at ", game.Output);
    }

    [Theory]
    [InlineData("info", false)]
    [InlineData("debug", true)]
    public void Who_the_player_is_is_logged_only_at_debug_level(string level, bool shown)
    {
        using var game = new GameProcess("Racer.dll", "--headless", "--data", "{data}", "--log-level", level);
        Assert.True(game.WaitForOutput("Connecting", Patience), game.Output);
        // The embedded backend answers at once; the account is fetched just after.
        if (shown) Assert.True(game.WaitForOutput("User id '", Patience), game.Output);
        else Thread.Sleep(1500);
        // An absence cannot be waited for, so the info case sleeps for a fixed time before this,
        // giving the line a chance to appear wrongly.
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Equal(shown, game.Output.Contains("User id '", StringComparison.Ordinal));
        // The embedded backend's entries come in the same one-line format.
        Assert.All(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => Assert.Matches(@"^\d\d:\d\d:\d\d (dbug|info|warn|fail|crit): \S+\[\d+\] ", l));
    }
}
