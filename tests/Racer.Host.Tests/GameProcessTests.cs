namespace Racer.Host.Tests;

/// <summary>The game as a user starts it: exit codes of bad command lines, and closing on a quit signal.</summary>
public class GameProcessTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--scene 999", "There is no scene '999'")]
    [InlineData("--car 14", "There is no car 14: the cars are 0 to 13.")]
    [InlineData("--mode 4", "There is no single-player mode 4")]
    [InlineData("--data /dev/null", "is a file, not a folder")]
    [InlineData("--data /proc/forbidden", "cannot be made")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width=abc", "--width needs a whole number")]
    public void A_usage_error_says_why_in_a_line_and_exits_with_code_2(string args, string reason)
    {
        var list = args.Split(' ');
        if (!list.Contains("--data")) list = [.. list, "--data", "{data}"];
        using var game = new GameProcess("Racer.dll", [.. list, "--headless", "--quit-after", "1"]);
        Assert.Equal(2, game.WaitForExit(Patience));
        Assert.Contains(reason, game.Output);
        Assert.DoesNotContain("   at ", game.Output);
        Assert.False(File.Exists(Path.Combine(game.Folder, "data", "prefs.json")), "nothing is stored by a refused start");
    }

    [Fact]
    public void Help_prints_the_options_and_starts_nothing()
    {
        using var game = new GameProcess("Racer.dll", "--help", "--data", "{data}");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains("--windowed", game.Output);
        Assert.False(Directory.Exists(Path.Combine(game.Folder, "data")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_closes_the_game_and_its_backend_and_saves_the_preferences(string signal)
    {
        using var game = new GameProcess("Racer.dll", "--headless", "--data", "{data}", "--car", "3");
        Assert.True(game.WaitForOutput("Connecting", Patience), game.Output);

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        var prefs = File.ReadAllText(Path.Combine(game.Folder, "data", "prefs.json"));
        Assert.Contains("\"SelectedPlayerCarIndex\"", prefs);
        Assert.Contains("nimbus.deviceUniqueIdentifier", prefs);
        Assert.DoesNotContain("Exception", game.Output);
    }
}
