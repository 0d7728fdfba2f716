/*
 * Checks how launch settings are put together from the command line, the environment and a JSON
 * settings file, and how bad input is refused. The Read helper hands LaunchSettingsReader two
 * lookups backed by memory, so neither the machine's variables nor its disk affects a result. Good
 * input is compared with the settings that come back; bad input must throw SettingsException with
 * a message that names the reason. The last test goes one step further and has
 * GameLauncher.FirstScene pick a scene from a registry.
 */
using Racer.Engine.Scenes;

namespace Racer.Host.Tests;

public class LaunchSettingsTests
{
    /// <summary>
    /// The file text answers for the default path and for "custom.json"; any other path gives null,
    /// which stands for a missing file. With no file given, the default path is missing too, and
    /// that is no error.
    /// </summary>
    private static LaunchSettings Read(string[] args, Dictionary<string, string>? env = null, string? file = null) =>
        LaunchSettingsReader.Read(args, name => env?.GetValueOrDefault(name), path => path == LaunchSettingsReader.DefaultSettingsPath || path == "custom.json" ? file : null);

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file()
    {
        // The three reads below add one source at a time, and each source sets only some of the
        // values, so both overriding and falling through are seen.
        const string file = """{ "scene": "HighwayDay", "server": "https://file.example", "width": 1600, "vsync": false, "prefs": "file-prefs.json" }""";
        var env = new Dictionary<string, string> { ["RACER_SCENE"] = "HighwayNight", ["RACER_SERVER"] = "http://env.example:7350" };

        var fileOnly = Read(Array.Empty<string>(), file: file);
        // The server comes back as a Uri, which is why its text ends in a slash that the file does
        // not have.
        Assert.Equal(("HighwayDay", "https://file.example/", 1600, false), (fileOnly.Scene, fileOnly.Server?.ToString(), fileOnly.Window.Width, fileOnly.Window.VSync));

        var withEnv = Read(Array.Empty<string>(), env, file);
        // The environment replaces the scene and the server, while the prefs file, which it does
        // not set, still comes from the settings file.
        Assert.Equal(("HighwayNight", "http://env.example:7350/", "file-prefs.json"), (withEnv.Scene, withEnv.Server?.ToString(), withEnv.PrefsFile));

        var all = Read(new[] { "--scene", "3", "--prefs", "cli.json", "--width", "1920" }, env, file);
        // No source sets a height, so 720 is the default. The scene stays the text "3"; it is
        // matched to a scene only later.
        Assert.Equal(("3", "cli.json", 1920, 720), (all.Scene, all.PrefsFile, all.Window.Width, all.Window.Height));
    }

    [Fact]
    public void Every_flag_reaches_its_setting()
    {
        var s = Read(new[]
        {
            "--headless", "--data", "d", "--controls", "c.json", "--fullscreen", "--no-vsync", "--fps", "0", "--no-aa", "--no-shadows", "--mute",
            "--quit-after", "30", "--mode", "1", "--car", "2",
        });
        Assert.True(s.Headless);
        Assert.Equal("d", s.DataFolder);
        // The --no- flags and --mute arrive as false, since the settings say what is on. A frame
        // rate of 0 is accepted, whereas -1 is refused.
        Assert.Equal(("c.json", true, false, 0, false, false, 30), (s.Window.ControlsPath, s.Window.Fullscreen, s.Window.VSync,
            s.Window.TargetFrameRate, s.Window.Antialiasing, s.Window.Audio, s.Window.QuitAfterFrames));
        Assert.Equal((1, 2, false), (s.Mode, s.Car, s.Window.Shadows));

        // The same options also take their value after an equals sign.
        var equals = Read(new[] { "--width=1280", "--height=800", "--scene=career", "--windowed" });
        Assert.Equal((1280, 800, "career", false), (equals.Window.Width, equals.Window.Height, equals.Scene, equals.Window.Fullscreen));

        var shot = Read(new[] { "--screenshot", "out/gallery.png", "--frames", "120" });
        Assert.Equal(("out/gallery.png", 120), (shot.Window.ScreenshotPath, shot.Window.ScreenshotFrame));
        // The capital letters show that the .wav ending is matched without regard to case, and
        // that --mute does not rule out a sound file.
        Assert.Equal("out/race.WAV", Read(new[] { "--audio-file", "out/race.WAV", "--mute" }).AudioFile);
        Assert.True(Read(new[] { "--help" }).ShowHelp);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "--scene" }, "'--scene'")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--width=wide" }, "--width needs a whole number")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "cannot both be given")]
    [InlineData(new[] { "--frames", "ten", "--screenshot", "a.png" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "0", "--screenshot", "a.png" }, "at least 1")]
    [InlineData(new[] { "--frames", "5" }, "--frames goes with --screenshot")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--audio-file", "race.mp3" }, "ending in .wav")]
    [InlineData(new[] { "--screenshot", "a.png", "--headless" }, "needs the window")]
    [InlineData(new[] { "--server", "ftp://host" }, "not an http:// or https:// address")]
    [InlineData(new[] { "--server", "localhost:7350" }, "not an http:// or https:// address")]
    [InlineData(new[] { "--width", "100" }, "from 320 to 16384")]
    [InlineData(new[] { "--fps", "-1" }, "--fps needs a whole number")]
    [InlineData(new[] { "--quality", "ultra" }, "low, medium or high, not 'ultra'")]
    [InlineData(new[] { "--settings", "missing.json" }, "was not found")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        var e = Assert.Throws<SettingsException>(() => Read(args));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Types are strict in the file: a 1 is no boolean here, though RACER_HEADLESS takes it as yes.
    /// "[1, 2]" is valid JSON but not an object, and the last case breaks off before its value.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": "wide" }""", "\"width\" must be a whole number")]
    [InlineData("""{ "colour": "red" }""", "unknown setting \"colour\"")]
    [InlineData("""{ "headless": 1 }""", "must be true or false")]
    [InlineData("""{ "quality": 2 }""", "\"quality\" must be text")]
    [InlineData("""{ "quality": "best" }""", "low, medium or high, not 'best'")]
    [InlineData("""[1, 2]""", "must hold a JSON object")]
    [InlineData("""{ "scene": """, "not valid JSON")]
    public void A_bad_settings_file_is_refused_with_a_reason(string json, string reason)
    {
        var e = Assert.Throws<SettingsException>(() => Read(new[] { "--settings", "custom.json" }, file: json));
        Assert.Contains(reason, e.Message);
        // The message must name the file given by --settings, so that a user knows which one to
        // mend.
        Assert.Contains("custom.json", e.Message);
    }

    [Fact]
    public void The_help_lists_every_option_and_the_environment()
    {
        var help = LaunchSettingsReader.Usage;
        // The names are listed by hand and looked for as plain text, so a new option is covered
        // once its name is added here.
        foreach (var option in new[] { "--scene", "--headless", "--prefs", "--data", "--server", "--settings", "--controls", "--width", "--height",
                     "--fullscreen", "--windowed", "--no-vsync", "--fps", "--no-aa", "--no-shadows", "--quality", "--mute", "--screenshot", "--frames",
                     "--quit-after", "--mode", "--car", "--help", "RACER_SERVER_KEY" })
            Assert.Contains(option, help);
    }

    [Fact]
    public void Windowed_on_the_command_line_beats_fullscreen_in_the_settings_file()
    {
        const string file = """{ "fullscreen": true }""";
        // Proves first that the file does turn fullscreen on; without this the next line could
        // pass on a default alone.
        Assert.True(Read(Array.Empty<string>(), file: file).Window.Fullscreen);
        Assert.False(Read(new[] { "--windowed" }, file: file).Window.Fullscreen);
    }

    [Theory]
    [InlineData("1", "on")]
    [InlineData("yes", "on")]
    [InlineData("0", "off")]
    [InlineData("maybe", "error")]
    public void The_headless_variable_takes_yes_or_no(string value, string expected)
    {
        var env = new Dictionary<string, string> { ["RACER_HEADLESS"] = value };
        // A value that is neither yes nor no stops the start rather than counting as off.
        if (expected == "error") Assert.Throws<SettingsException>(() => Read(Array.Empty<string>(), env));
        else Assert.Equal(expected == "on", Read(Array.Empty<string>(), env).Headless);
    }

    [Fact]
    public void The_first_scene_is_the_one_asked_for_else_scene_zero_else_the_lowest()
    {
        // Scenes are registered out of order, so that the lowest number and the first one
        // registered are different scenes.
        var registry = new SceneRegistry();
        registry.Register(50, "gallery", _ => { });
        registry.Register(7, "FreeDrive", _ => { });
        // With no scene 0 yet, 7 wins over 50; once 0 is registered it is taken instead.
        Assert.Equal(7, GameLauncher.FirstScene(registry, null).BuildIndex);
        registry.Register(0, "Splash", _ => { });
        Assert.Equal(0, GameLauncher.FirstScene(registry, null).BuildIndex);
        Assert.Equal(50, GameLauncher.FirstScene(registry, "gallery").BuildIndex);
        // Names match whatever their case, and the text "7" on the next line is taken as a build
        // index.
        Assert.Equal(50, GameLauncher.FirstScene(registry, "Gallery").BuildIndex);
        Assert.Equal(7, GameLauncher.FirstScene(registry, "7").BuildIndex);
        // An unknown scene is a usage error (exit code 2), like any other bad option.
        var e = Assert.Throws<SettingsException>(() => GameLauncher.FirstScene(registry, "Moon"));
        // The message lists the scenes by number, 0, 7, 50, although they were registered as 50,
        // 7, 0.
        Assert.Contains("0 Splash, 7 FreeDrive, 50 gallery", e.Message);
        // An unknown number is refused as well, and does not fall back to the first scene.
        Assert.Throws<SettingsException>(() => GameLauncher.FirstScene(registry, "999"));
    }
}
