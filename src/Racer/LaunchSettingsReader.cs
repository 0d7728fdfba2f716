/*
 * Folds the settings file, the environment and the command line into one immutable record, each
 * step returning a changed copy. Read parses the command line first, because it can ask for help
 * or name the settings file, yet applies its values last. FromFile, FromEnvironment and FromArgs
 * run in that order, so swapping the calls changes which source wins. They share the small parsers
 * at the end, whose "where" argument lets a message name the key, variable or option at fault.
 * Rules that span several settings are checked at the end of FromArgs, once the layers are merged.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Text.Json;
using Racer.Game.Rewards;

namespace Racer;

/// <summary>
/// Reads <see cref="LaunchSettings"/>: the JSON settings file (the user's configuration folder, or --settings FILE),
/// then RACER_* environment variables, then the command line; a later source wins. Any bad value is an error that
/// names it; nothing is guessed.
/// </summary>
public static class LaunchSettingsReader
{
    /// <summary>The text --help prints: every option, the environment variables and the layering.</summary>
    public static string Usage => new LaunchCommandLine().HelpText();

    /// <summary>The default settings file: settings.json in the game's folder of the user's configuration directory.</summary>
    public static string DefaultSettingsPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "racer", "settings.json");

    /// <summary>Combines the sources; throws <see cref="SettingsException"/> naming the first bad value.</summary>
    public static LaunchSettings Read(string[] args, Func<string, string?> environment, Func<string, string?> readFile)
    {
        var cli = new LaunchCommandLine();
        var parse = cli.Parse(args);
        // Help and version are answered before parse errors are looked at and before a file is
        // read, so a broken settings file cannot keep the user from either.
        if (parse.Action is HelpAction) return new LaunchSettings { ShowHelp = true };
        if (LaunchCommandLine.Given(parse, cli.Version)) return new LaunchSettings { ShowVersion = true };
        if (parse.Errors.Count > 0) throw new SettingsException(string.Join(Environment.NewLine, parse.Errors.Select(e => e.Message)));

        // The settings file may itself be chosen on the command line.
        bool explicitFile = LaunchCommandLine.Given(parse, cli.Settings);
        string settingsPath = explicitFile ? parse.GetValue(cli.Settings)! : DefaultSettingsPath;

        var s = new LaunchSettings();
        // The delegate answers null for a file that does not exist. That is normal for the default
        // path, where the record's own defaults stay, but an error for a path the user typed.
        var text = readFile(settingsPath);
        if (text is null && explicitFile) throw new SettingsException($"The settings file {settingsPath} was not found.");
        if (text is not null) s = FromFile(s, text, settingsPath);
        s = FromEnvironment(s, environment);
        return FromArgs(s, cli, parse);
    }

    /// <summary>
    /// Applies the properties in the order they stand in the file. A repeated name is applied
    /// twice, so {"width": 800, "width": 1280} ends with 1280. Names match by exact case: "Width"
    /// is an unknown setting. A value of null is refused like other wrong types, so leaving a key
    /// out is the way to keep the earlier value.
    /// </summary>
    private static LaunchSettings FromFile(LaunchSettings s, string json, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new SettingsException($"The settings file {path} is not valid JSON: {e.Message}"); }
        using (doc)
        {
            // A top-level array or bare value is valid JSON, but EnumerateObject below would throw
            // InvalidOperationException on it, which Main does not catch.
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
                // TryGetInt32 fails on a fraction or on a number beyond the int range, so 1280.5
                // is refused rather than rounded.
                int Number() => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)
                    ? n : throw new SettingsException($"{where} must be a whole number.");
                // The nested with expressions copy the inner record and replace one member, so
                // "fps" leaves an earlier "width" alone. A scene may be a number, since Scene
                // holds a name or a build index as text: 3 becomes "3". The ads numbers get no
                // range check here; Ads.Problem() judges the merged ads settings in FromArgs. A
                // key without an arm throws, and that includes settings the other sources do know,
                // such as "mode" or "relayPort".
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
                    "quality" => s with { Window = s.Window with { Quality = ParseQuality(Text(), where) } },
                    "audio" => s with { Window = s.Window with { Audio = Flag() } },
                    "probeUrl" => s with { ProbeUrl = ParseServer(Text(), where) },
                    "storeLink" => s with { StoreLink = ParseServer(Text(), where) },
                    "logLevel" => s with { LogLevel = ParseLogLevel(Text(), where) },
                    "adsFillRate" => s with { Ads = s.Ads with { FillRate = Real() } },
                    "adsReadyDelay" => s with { Ads = s.Ads with { ReadyDelay = Real() } },
                    "adsClipLength" => s with { Ads = s.Ads with { ClipLength = Real() } },
                    "adsConsent" => s with { Ads = s.Ads with { Consent = Consent(Text(), where) } },
                    "adsDeterministic" => s with { Ads = s.Ads with { Deterministic = Flag() } },
                    "adsCoinVideoCoolDown" => s with { Ads = s.Ads with { CoinVideo = s.Ads.CoinVideo with { CoolDownMinutes = Number() } } },
                    "adsCoinVideoDailyLimit" => s with { Ads = s.Ads with { CoinVideo = s.Ads.CoinVideo with { DailyLimit = Number() } } },
                    "adsOfferVideoCoolDown" => s with { Ads = s.Ads with { OfferVideo = s.Ads.OfferVideo with { CoolDownMinutes = Number() } } },
                    "adsOfferVideoDailyLimit" => s with { Ads = s.Ads with { OfferVideo = s.Ads.OfferVideo with { DailyLimit = Number() } } },
                    "adsDoubleVideoCoolDown" => s with { Ads = s.Ads with { RaceDoubleVideo = s.Ads.RaceDoubleVideo with { CoolDownMinutes = Number() } } },
                    "adsDoubleVideoDailyLimit" => s with { Ads = s.Ads with { RaceDoubleVideo = s.Ads.RaceDoubleVideo with { DailyLimit = Number() } } },
                    "adsCarVideoCoolDown" => s with { Ads = s.Ads with { CarVideo = s.Ads.CarVideo with { CoolDownMinutes = Number() } } },
                    "adsCarVideoDailyLimit" => s with { Ads = s.Ads with { CarVideo = s.Ads.CarVideo with { DailyLimit = Number() } } },
                    "reporting" => s with { Reporting = Flag() },
                    _ => throw new SettingsException($"{path}: unknown setting \"{p.Name}\"."),
                };
            }
        }
        return s;
    }

    /// <summary>
    /// A variable that is set replaces the file's value; an empty one counts as not set, so it
    /// cannot clear that value. RACER_HEADLESS=0 does switch off a headless set in the file, which
    /// FromArgs has no option for.
    /// </summary>
    private static LaunchSettings FromEnvironment(LaunchSettings s, Func<string, string?> env)
    {
        if (Value(env, "RACER_SCENE") is { } scene) s = s with { Scene = scene };
        if (Value(env, "RACER_HEADLESS") is { } headless) s = s with { Headless = EnvFlag(headless, "RACER_HEADLESS") };
        if (Value(env, "RACER_PREFS") is { } prefs) s = s with { PrefsFile = prefs };
        if (Value(env, "RACER_DATA") is { } data) s = s with { DataFolder = data };
        if (Value(env, "RACER_SERVER") is { } server) s = s with { Server = ParseServer(server, "RACER_SERVER") };
        if (Value(env, "RACER_SERVER_KEY") is { } key) s = s with { ServerKey = key };
        if (Value(env, "RACER_RELAY_PORT") is { } relay) s = s with { RelayPort = Port(relay, "RACER_RELAY_PORT") };
        if (Value(env, "RACER_PROBE_URL") is { } probe) s = s with { ProbeUrl = ParseServer(probe, "RACER_PROBE_URL") };
        if (Value(env, "RACER_LOG_LEVEL") is { } level) s = s with { LogLevel = ParseLogLevel(level, "RACER_LOG_LEVEL") };
        if (Value(env, "RACER_CONTROLS") is { } controls) s = s with { Window = s.Window with { ControlsPath = controls } };
        return s;
    }

    /// <summary>
    /// Copies over only the options that were given. Switches such as --headless, --no-vsync and
    /// --mute can set one state only, so leaving them out keeps the value from the file or
    /// environment; fullscreen has a switch for either direction.
    /// </summary>
    private static LaunchSettings FromArgs(LaunchSettings s, LaunchCommandLine cli, ParseResult parse)
    {
        bool Has(Option o) => LaunchCommandLine.Given(parse, o);
        // Call this only behind Has: for an option that was not given, GetValue returns that
        // option's default, which would overwrite a value from the file or environment.
        T Get<T>(Option<T> o) => parse.GetValue(o)!;
        // Collects the window changes apart from s until they are put back near the end. A change
        // made to s.Window in between would be lost when w replaces it.
        var w = s.Window;
        if (Has(cli.Scene)) s = s with { Scene = Get(cli.Scene) };
        if (Has(cli.Headless)) s = s with { Headless = true };
        if (Has(cli.Prefs)) s = s with { PrefsFile = Get(cli.Prefs) };
        if (Has(cli.Data)) s = s with { DataFolder = Get(cli.Data) };
        if (Has(cli.Server)) s = s with { Server = ParseServer(Get(cli.Server), "--server") };
        if (Has(cli.Controls)) w = w with { ControlsPath = Get(cli.Controls) };
        if (Has(cli.Width)) w = w with { Width = Size(Get(cli.Width), "--width") };
        if (Has(cli.Height)) w = w with { Height = Size(Get(cli.Height), "--height") };
        // The clash counts only within the command line: with "fullscreen": true in the file,
        // --windowed alone is fine and ends with false.
        if (Has(cli.Fullscreen) && Has(cli.Windowed)) throw new SettingsException("--fullscreen and --windowed cannot both be given.");
        if (Has(cli.Fullscreen)) w = w with { Fullscreen = true };
        if (Has(cli.Windowed)) w = w with { Fullscreen = false };
        if (Has(cli.NoVsync)) w = w with { VSync = false };
        if (Has(cli.Fps)) w = w with { TargetFrameRate = FrameRate(Get(cli.Fps), "--fps") };
        if (Has(cli.NoAa)) w = w with { Antialiasing = false };
        if (Has(cli.NoShadows)) w = w with { Shadows = false };
        if (Has(cli.Quality)) w = w with { Quality = ParseQuality(Get(cli.Quality), "--quality") };
        if (Has(cli.Mute)) w = w with { Audio = false };
        if (Has(cli.AudioFile)) s = s with { AudioFile = Wav(Get(cli.AudioFile), "--audio-file") };
        if (Has(cli.Screenshot)) w = w with { ScreenshotPath = Png(Get(cli.Screenshot), "--screenshot") };
        if (Has(cli.Frames)) { w = w with { ScreenshotFrame = Get(cli.Frames) }; s = s with { ScreenshotFrameGiven = true }; }
        if (Has(cli.QuitAfter)) w = w with { QuitAfterFrames = Get(cli.QuitAfter) };
        if (Has(cli.LayoutReport)) s = s with { LayoutReport = Get(cli.LayoutReport) };
        if (Has(cli.Mode)) s = s with { Mode = Get(cli.Mode) };
        if (Has(cli.Car)) s = s with { Car = Get(cli.Car) };
        // The number goes back to text so it meets the same check as RACER_RELAY_PORT: 70000 or -5
        // is refused there.
        if (Has(cli.RelayPort)) s = s with { RelayPort = Port(Get(cli.RelayPort).ToString(CultureInfo.InvariantCulture), "--relay-port") };
        if (Has(cli.OnlineAutoplay)) s = s with { OnlineAutoplay = Get(cli.OnlineAutoplay) };
        if (Has(cli.OnlineLeaveAfter)) s = s with { OnlineLeaveAfter = Get(cli.OnlineLeaveAfter) };
        if (Has(cli.OnlineRematches)) s = s with { OnlineRematches = Get(cli.OnlineRematches) };
        if (Has(cli.ChallengeAutoplay)) s = s with { ChallengeAutoplay = Get(cli.ChallengeAutoplay) };
        if (Has(cli.ChallengeGhost)) s = s with { ChallengeGhost = true };
        if (Has(cli.LogLevel)) s = s with { LogLevel = ParseLogLevel(Get(cli.LogLevel), "--log-level") };
        if (Has(cli.AdsFillRate)) s = s with { Ads = s.Ads with { FillRate = Get(cli.AdsFillRate) } };
        if (Has(cli.AdsReadyDelay)) s = s with { Ads = s.Ads with { ReadyDelay = Get(cli.AdsReadyDelay) } };
        if (Has(cli.AdsClipLength)) s = s with { Ads = s.Ads with { ClipLength = Get(cli.AdsClipLength) } };
        if (Has(cli.AdsConsent)) s = s with { Ads = s.Ads with { Consent = Consent(Get(cli.AdsConsent), "--ads-consent") } };
        if (Has(cli.AdsDeterministic)) s = s with { Ads = s.Ads with { Deterministic = true } };
        if (Has(cli.NoReporting)) s = s with { Reporting = false };
        if (Has(cli.ResetBackend)) s = s with { ResetBackend = true };
        // Must come before the checks below, which read ScreenshotPath from s.Window; without it
        // the window options would be dropped.
        s = s with { Window = w };
        // Runs after the last layer, so an unusable ads value in the file can still be replaced on
        // the command line. A null from Problem means nothing to report.
        if (s.Ads.Problem() is { } ads) throw new SettingsException(ads);
        if (s.ScreenshotFrameGiven && s.Window.ScreenshotPath is null) throw new SettingsException("--frames goes with --screenshot FILE.");
        // Headless is the merged value, so one set in the file or by RACER_HEADLESS also clashes
        // with --screenshot and --layout-report here.
        if (s.Window.ScreenshotPath is not null && s.Headless) throw new SettingsException("--screenshot needs the window; leave out --headless.");
        if (s.LayoutReport is not null && s.Headless) throw new SettingsException("--layout-report needs the window; leave out --headless.");
        return s;
    }

    private static AdsConsentSetting Consent(string text, string where) => text.ToLowerInvariant() switch
    {
        "ask" => AdsConsentSetting.Ask,
        "granted" => AdsConsentSetting.Granted,
        "refused" => AdsConsentSetting.Refused,
        _ => throw new SettingsException($"{where}: consent is ask, granted or refused, not '{text}'."),
    };
    /// <summary>
    /// NumberStyles.None allows digits only, so a sign, a space or a separator fails the parse
    /// before the range is tested: "+80" and "8 080" are refused, as are 0 and 65536.
    /// </summary>
    private static int Port(string text, string where) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 65535
            ? n : throw new SettingsException($"{where}: a port is a number from 1 to 65535, not '{text}'.");

    /// <summary>
    /// Guards the file's "serverKey", where an empty string would otherwise count as a key that is
    /// set; in the environment Value drops it earlier.
    /// </summary>
    private static string NonEmpty(string text, string where) =>
        text.Length > 0 ? text : throw new SettingsException($"{where} must not be empty.");

    /// <summary>
    /// Treats an empty variable like a missing one. A variable holding only spaces still counts as
    /// set.
    /// </summary>
    private static string? Value(Func<string, string?> env, string name) => env(name) is { Length: > 0 } v ? v : null;

    /// <summary>
    /// Other words are errors rather than false, so "on" or "off" stops the start instead of
    /// quietly choosing a state.
    /// </summary>
    private static bool EnvFlag(string v, string name) => v.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" => true,
        "0" or "false" or "no" => false,
        _ => throw new SettingsException($"{name} must be 1 or 0, not '{v}'."),
    };

    private static Uri ParseServer(string text, string where)
    {
        // Parsing as absolute is not enough: "localhost:8080" parses with localhost as its scheme,
        // so the scheme test is what refuses it.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return uri;
        throw new SettingsException($"{where}: '{text}' is not an http:// or https:// address.");
    }

    private static Racer.Engine.Diagnostics.LogLevel ParseLogLevel(string text, string where) => text.ToLowerInvariant() switch
    {
        "debug" => Racer.Engine.Diagnostics.LogLevel.Debug,
        "info" => Racer.Engine.Diagnostics.LogLevel.Info,
        "warning" => Racer.Engine.Diagnostics.LogLevel.Warning,
        "error" => Racer.Engine.Diagnostics.LogLevel.Error,
        _ => throw new SettingsException($"{where}: the log level is debug, info, warning or error, not '{text}'."),
    };

    /// <summary>
    /// QualityPreset.TryParse decides which words pass; the list in the message is written by hand
    /// and must follow it.
    /// </summary>
    private static Racer.Engine.Raylib.GraphicsQuality ParseQuality(string text, string where) =>
        Racer.Engine.Raylib.QualityPreset.TryParse(text, out var q) ? q : throw new SettingsException($"{where}: the graphics quality is low, medium or high, not '{text}'.");

    private static int Size(int n, string where) =>
        n is >= 320 and <= 16384 ? n : throw new SettingsException($"{where}: a window side must be from 320 to 16384 pixels, not {n}.");

    /// <summary>
    /// Zero is a real choice here, not a missing value, so the range starts at 0 and -1 is refused.
    /// </summary>
    private static int FrameRate(int n, string where) =>
        n is >= 0 and <= 1000 ? n : throw new SettingsException($"{where}: the frame rate must be from 0 (uncapped) to 1000, not {n}.");

    /// <summary>
    /// Looks only at the ending, in any case, and returns the path unchanged: "take.WAV" passes.
    /// Whether the folder exists or can be written is not tested here.
    /// </summary>
    private static string Wav(string path, string where) =>
        path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? path : throw new SettingsException($"{where}: the sound is saved as WAV; give a file ending in .wav, not '{path}'.");

    private static string Png(string path, string where) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : throw new SettingsException($"{where}: the screenshot is saved as PNG; give a file ending in .png, not '{path}'.");
}

/// <summary>A setting that cannot be used; the message names it.</summary>
public sealed class SettingsException(string message) : Exception(message);
