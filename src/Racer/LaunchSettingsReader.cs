using System.Globalization;
using System.Text.Json;
using Racer.Game.Ads;

namespace Racer;

/// <summary>
/// Reads <see cref="LaunchSettings"/>: the JSON settings file (the user's configuration folder, or --settings FILE),
/// then RACER_* environment variables, then the command line; a later source wins. Any bad value is an error that
/// names it; nothing is guessed.
/// </summary>
public static class LaunchSettingsReader
{
    public const string Usage = """
        Usage: Racer [options]
          --scene NAME|INDEX     open this scene (default: scene 0, else the first registered)
          --headless             run without a window
          --prefs FILE           the preference file (default: prefs.json in the data folder)
          --data DIR             the data folder (default: the user's data folder)
          --server URL           the game backend (default: the embedded server on loopback)
          --settings FILE        read settings from this JSON file
          --controls FILE        the controls file (default: controls.json in the user's config folder)
          --width N --height N   window size (default 1280x720)
          --fullscreen           start fullscreen (F11 toggles)
          --no-vsync             do not wait for the display
          --fps N                target frames per second (0: uncapped; default 60)
          --no-aa                no anti-aliasing
          --no-shadows           no sun shadows
          --mute                 no sound
          --screenshot FILE      save a PNG at frame N (see --frames), then quit
          --frames N             the frame of the screenshot (default 1)
          --quit-after N         quit after N frames
          --mode N --car N       start a race in this mode with this car
          --ads-fill-rate F      share of rewarded-video loads that find a video, 0 to 1 (default 1)
          --ads-ready-delay S    seconds before a video is ready (default 2)
          --ads-clip-length S    seconds a video lasts, 15 to 30 (default 20)
          --ads-consent C        ask (default: once, on the first start), granted or refused
          --ads-deterministic    rewarded-video fills from a fixed seed
          --no-reporting         send no crash reports or game events
          --help                 this text
        Environment: RACER_SCENE, RACER_HEADLESS, RACER_PREFS, RACER_DATA, RACER_SERVER, RACER_SERVER_KEY, RACER_CONTROLS.
        The key of a configured server comes from RACER_SERVER_KEY or "serverKey" in the settings file, never the command line.
        """;

    /// <summary>The default settings file: settings.json in the game's folder of the user's configuration directory.</summary>
    public static string DefaultSettingsPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "racer", "settings.json");

    /// <summary>Combines the sources; throws <see cref="SettingsException"/> naming the first bad value.</summary>
    public static LaunchSettings Read(string[] args, Func<string, string?> environment, Func<string, string?> readFile)
    {
        // The settings file may itself be chosen on the command line.
        string settingsPath = DefaultSettingsPath;
        bool explicitFile = false;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--settings") { settingsPath = args[i + 1]; explicitFile = true; }

        var s = new LaunchSettings();
        var text = readFile(settingsPath);
        if (text is null && explicitFile) throw new SettingsException($"The settings file {settingsPath} was not found.");
        if (text is not null) s = FromFile(s, text, settingsPath);
        s = FromEnvironment(s, environment);
        return FromArgs(s, args);
    }

    private static LaunchSettings FromFile(LaunchSettings s, string json, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new SettingsException($"The settings file {path} is not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"The settings file {path} must hold a JSON object.");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string where = $"{path}: \"{p.Name}\"";
                string Text() => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new SettingsException($"{where} must be text.");
                bool Flag() => p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new SettingsException($"{where} must be true or false."),
                };
                float Real() => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f)
                    ? f : throw new SettingsException($"{where} must be a number.");
                int Number() => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)
                    ? n : throw new SettingsException($"{where} must be a whole number.");
                s = p.Name switch
                {
                    "scene" => s with { Scene = p.Value.ValueKind == JsonValueKind.Number ? Number().ToString(CultureInfo.InvariantCulture) : Text() },
                    "headless" => s with { Headless = Flag() },
                    "prefs" => s with { PrefsFile = Text() },
                    "data" => s with { DataFolder = Text() },
                    "server" => s with { Server = ParseServer(Text(), where) },
                    "serverKey" => s with { ServerKey = NonEmpty(Text(), where) },
                    "controls" => s with { Window = s.Window with { ControlsPath = Text() } },
                    "width" => s with { Window = s.Window with { Width = Size(Number(), where) } },
                    "height" => s with { Window = s.Window with { Height = Size(Number(), where) } },
                    "fullscreen" => s with { Window = s.Window with { Fullscreen = Flag() } },
                    "vsync" => s with { Window = s.Window with { VSync = Flag() } },
                    "fps" => s with { Window = s.Window with { TargetFrameRate = FrameRate(Number(), where) } },
                    "antialiasing" => s with { Window = s.Window with { Antialiasing = Flag() } },
                    "shadows" => s with { Window = s.Window with { Shadows = Flag() } },
                    "audio" => s with { Window = s.Window with { Audio = Flag() } },
                    "adsFillRate" => s with { Ads = s.Ads with { FillRate = Real() } },
                    "adsReadyDelay" => s with { Ads = s.Ads with { ReadyDelay = Real() } },
                    "adsClipLength" => s with { Ads = s.Ads with { ClipLength = Real() } },
                    "adsConsent" => s with { Ads = s.Ads with { Consent = Consent(Text(), where) } },
                    "adsDeterministic" => s with { Ads = s.Ads with { Deterministic = Flag() } },
                    "reporting" => s with { Reporting = Flag() },
                    _ => throw new SettingsException($"{path}: unknown setting \"{p.Name}\"."),
                };
            }
        }
        return s;
    }

    private static LaunchSettings FromEnvironment(LaunchSettings s, Func<string, string?> env)
    {
        if (Value(env, "RACER_SCENE") is { } scene) s = s with { Scene = scene };
        if (Value(env, "RACER_HEADLESS") is { } headless) s = s with { Headless = EnvFlag(headless, "RACER_HEADLESS") };
        if (Value(env, "RACER_PREFS") is { } prefs) s = s with { PrefsFile = prefs };
        if (Value(env, "RACER_DATA") is { } data) s = s with { DataFolder = data };
        if (Value(env, "RACER_SERVER") is { } server) s = s with { Server = ParseServer(server, "RACER_SERVER") };
        if (Value(env, "RACER_SERVER_KEY") is { } key) s = s with { ServerKey = key };
        if (Value(env, "RACER_CONTROLS") is { } controls) s = s with { Window = s.Window with { ControlsPath = controls } };
        return s;
    }

    private static LaunchSettings FromArgs(LaunchSettings s, string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new SettingsException($"{flag} needs a value.");
                return args[++i];
            }
            float Real()
            {
                var v = Next();
                return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    ? f : throw new SettingsException($"{flag} needs a number, not '{v}'.");
            }
            int Int(int min)
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new SettingsException($"{flag} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            s = flag switch
            {
                "--scene" => s with { Scene = Next() },
                "--headless" => s with { Headless = true },
                "--prefs" => s with { PrefsFile = Next() },
                "--data" => s with { DataFolder = Next() },
                "--server" => s with { Server = ParseServer(Next(), flag) },
                "--settings" => Skip(s, Next()),
                "--controls" => s with { Window = s.Window with { ControlsPath = Next() } },
                "--width" => s with { Window = s.Window with { Width = Size(Int(1), flag) } },
                "--height" => s with { Window = s.Window with { Height = Size(Int(1), flag) } },
                "--fullscreen" => s with { Window = s.Window with { Fullscreen = true } },
                "--windowed" => s with { Window = s.Window with { Fullscreen = false } },
                "--no-vsync" => s with { Window = s.Window with { VSync = false } },
                "--fps" => s with { Window = s.Window with { TargetFrameRate = FrameRate(Int(0), flag) } },
                "--no-aa" => s with { Window = s.Window with { Antialiasing = false } },
                "--no-shadows" => s with { Window = s.Window with { Shadows = false } },
                "--mute" => s with { Window = s.Window with { Audio = false } },
                "--screenshot" => s with { Window = s.Window with { ScreenshotPath = Png(Next(), flag) } },
                "--frames" => s with { Window = s.Window with { ScreenshotFrame = Int(1) }, ScreenshotFrameGiven = true },
                "--quit-after" => s with { Window = s.Window with { QuitAfterFrames = Int(1) } },
                "--mode" => s with { Mode = Int(0) },
                "--car" => s with { Car = Int(0) },
                "--ads-fill-rate" => s with { Ads = s.Ads with { FillRate = Real() } },
                "--ads-ready-delay" => s with { Ads = s.Ads with { ReadyDelay = Real() } },
                "--ads-clip-length" => s with { Ads = s.Ads with { ClipLength = Real() } },
                "--ads-consent" => s with { Ads = s.Ads with { Consent = Consent(Next(), flag) } },
                "--ads-deterministic" => s with { Ads = s.Ads with { Deterministic = true } },
                "--no-reporting" => s with { Reporting = false },
                "--help" or "-h" => s with { ShowHelp = true },
                _ => throw new SettingsException($"Unknown option '{flag}'."),
            };
        }
        if (s.Ads.Problem() is { } ads) throw new SettingsException(ads);
        if (s.ScreenshotFrameGiven && s.Window.ScreenshotPath is null) throw new SettingsException("--frames goes with --screenshot FILE.");
        if (s.Window.ScreenshotPath is not null && s.Headless) throw new SettingsException("--screenshot needs the window; leave out --headless.");
        return s;
    }

    private static AdsConsentSetting Consent(string text, string where) => text.ToLowerInvariant() switch
    {
        "ask" => AdsConsentSetting.Ask,
        "granted" => AdsConsentSetting.Granted,
        "refused" => AdsConsentSetting.Refused,
        _ => throw new SettingsException($"{where}: consent is ask, granted or refused, not '{text}'."),
    };

    private static string NonEmpty(string text, string where) =>
        text.Length > 0 ? text : throw new SettingsException($"{where} must not be empty.");

    private static LaunchSettings Skip(LaunchSettings s, string _) => s;

    private static string? Value(Func<string, string?> env, string name) => env(name) is { Length: > 0 } v ? v : null;

    private static bool EnvFlag(string v, string name) => v.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" => true,
        "0" or "false" or "no" => false,
        _ => throw new SettingsException($"{name} must be 1 or 0, not '{v}'."),
    };

    private static Uri ParseServer(string text, string where)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return uri;
        throw new SettingsException($"{where}: '{text}' is not an http:// or https:// address.");
    }

    private static int Size(int n, string where) =>
        n is >= 320 and <= 16384 ? n : throw new SettingsException($"{where}: a window side must be from 320 to 16384 pixels, not {n}.");

    private static int FrameRate(int n, string where) =>
        n is >= 0 and <= 1000 ? n : throw new SettingsException($"{where}: the frame rate must be from 0 (uncapped) to 1000, not {n}.");

    private static string Png(string path, string where) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : throw new SettingsException($"{where}: the screenshot is saved as PNG; give a file ending in .png, not '{path}'.");
}

/// <summary>A setting that cannot be used; the message names it.</summary>
public sealed class SettingsException(string message) : Exception(message);
