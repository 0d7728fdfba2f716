/*
 * Declares the game's options, parses arguments against them and prints their help. Four factories
 * (Text, Flag, Real, Number) build the option fields with their parse rules, and the constructor
 * then registers them on Root, which Parse and HelpText use. Bad input does not throw: it is
 * recorded as an error in the ParseResult, which the caller has to examine before reading values.
 * Given tells an option that was typed from one that was left out, so that earlier setting sources
 * can stay in force.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Racer;

/// <summary>
/// The game's command line on System.CommandLine: every option, its help text and its parse rules.
/// Accepts "--width 1280" and "--width=1280"; an option that is not given leaves the earlier sources in force.
/// </summary>
internal sealed class LaunchCommandLine
{
    /// <summary>
    /// Without a replacer, an argument that starts with "@" stays plain text instead of being
    /// opened as a file of further arguments.
    /// </summary>
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// The option objects are kept as fields because the same instance that is registered on Root
    /// is also the key for looking up its result, as Given does.
    /// </summary>
    public readonly Option<string> Scene = Text("--scene", "NAME|INDEX", "open this scene (default: scene 0, else the first registered)");
    public readonly Option<bool> Headless = Flag("--headless", "run without a window");
    public readonly Option<string> Prefs = Text("--prefs", "FILE", "the preference file (default: prefs.json in the data folder)");
    public readonly Option<string> Data = Text("--data", "DIR", "the data folder of the preferences and the embedded backend (default: the user's data folder)");
    public readonly Option<string> Server = Text("--server", "URL", "the game backend, http:// or https:// (default: the embedded server on loopback)");
    public readonly Option<string> Settings = Text("--settings", "FILE", "read settings from this JSON file (default: settings.json in the user's config folder)");
    public readonly Option<string> Controls = Text("--controls", "FILE", "the controls file (default: controls.json in the user's config folder)");
    /// <summary>
    /// The last argument is the minimum the parser enforces. The 320 to 16384 in the help is not
    /// checked in this class: "--width 100" parses as 100, while "--width 0" is an error.
    /// </summary>
    public readonly Option<int> Width = Number("--width", "N", "window width in pixels, 320 to 16384 (default 1280)", 1);
    public readonly Option<int> Height = Number("--height", "N", "window height in pixels, 320 to 16384 (default 720)", 1);
    public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start fullscreen (F11 toggles)");
    /// <summary>
    /// A flag takes no value, so "--fullscreen" cannot say no; this second flag does. The parser
    /// accepts both together and leaves the choice to whoever reads the result.
    /// </summary>
    public readonly Option<bool> Windowed = Flag("--windowed", "start in a window (overrides \"fullscreen\" in the settings file)");
    public readonly Option<bool> NoVsync = Flag("--no-vsync", "do not wait for the display");
    /// <summary>
    /// The minimum is 0 here because 0 has a meaning of its own, uncapped.
    /// </summary>
    public readonly Option<int> Fps = Number("--fps", "N", "target frames per second, 0 (uncapped) to 1000 (default 60)", 0);
    public readonly Option<bool> NoAa = Flag("--no-aa", "no anti-aliasing");
    public readonly Option<bool> NoShadows = Flag("--no-shadows", "no sun shadows");
    /// <summary>
    /// Parsed as free text: the three level names are not checked here, so another word passes the
    /// parser.
    /// </summary>
    public readonly Option<string> Quality = Text("--quality", "LEVEL", "graphics quality: low, medium or high (default: low where the graphics renderer draws on the processor, else high)");
    public readonly Option<bool> Mute = Flag("--mute", "no sound from the speakers (--audio-file still records)");
    public readonly Option<string> AudioFile = Text("--audio-file", "FILE", "write the game's mixed sound to FILE (16-bit stereo WAV, 44.1 kHz), with or without a sound device, headless too");
    public readonly Option<string> Screenshot = Text("--screenshot", "FILE", "save a PNG at frame N (see --frames), then quit");
    public readonly Option<int> Frames = Number("--frames", "N", "the frame of the screenshot (default 1)", 1);
    public readonly Option<string> LayoutReport = Text("--layout-report", "FILE", "walk every screen, write each one's buttons and layout faults to FILE (JSON, pictures beside it), then quit");
    public readonly Option<int> QuitAfter = Number("--quit-after", "N", "quit after N frames", 1);
    public readonly Option<int> Mode = Number("--mode", "N", "start a race in this mode: 0 one-way, 1 two-way, 2 time attack, 3 speed bomb", 0);
    public readonly Option<string> LogLevel = Text("--log-level", "LEVEL", "the lowest level printed: debug, info (default), warning or error");
    /// <summary>
    /// The upper end depends on the loaded car list, so it cannot be tested while parsing;
    /// GameLauncher.CheckRace compares the index with that list later.
    /// </summary>
    public readonly Option<int> Car = Number("--car", "N", "the car of the race, an index into the car list (0 to 13 with the bundled cars)", 0);
    /// <summary>
    /// Real checks that the text is a number, not its range: "--ads-fill-rate 2" parses as 2.
    /// </summary>
    public readonly Option<float> AdsFillRate = Real("--ads-fill-rate", "F", "share of rewarded-video loads that find a video, 0 to 1 (default 1)");
    public readonly Option<float> AdsReadyDelay = Real("--ads-ready-delay", "S", "seconds before a rewarded video is ready, 0 to 600 (default 2)");
    public readonly Option<float> AdsClipLength = Real("--ads-clip-length", "S", "seconds a rewarded video lasts, 15 to 30 (default 20)");
    public readonly Option<string> AdsConsent = Text("--ads-consent", "C", "ask (default: once, on the first screen with videos), granted or refused");
    public readonly Option<bool> AdsDeterministic = Flag("--ads-deterministic", "rewarded-video fills drawn from a fixed seed");
    public readonly Option<bool> NoReporting = Flag("--no-reporting", "send no crash reports or game events");
    /// <summary>
    /// Matters when the embedded backend is used: with a configured server, BackendStarter returns
    /// before it reaches the reset.
    /// </summary>
    public readonly Option<bool> ResetBackend = Flag("--reset-backend", "move the embedded backend's folder (and the profile in it) aside and start a new one");

    public readonly Option<int> RelayPort = Number("--relay-port", "N", "the configured server's relay port (default 7351)", 1);
    public readonly Option<int> OnlineAutoplay = Number("--online-autoplay", "KMH", "play the online flow by itself, driving at this speed", 1);
    public readonly Option<int> ChallengeAutoplay = Number("--challenge-autoplay", "KMH", "race the daily challenge by itself on the autopilot at this speed, print the verdict, quit", 1);
    public readonly Option<bool> ChallengeGhost = Flag("--challenge-ghost", "with --challenge-autoplay: race the ghost of the best other run on the challenge's board");
    /// <summary>
    /// The tie to --online-autoplay stands in the help text alone; no validator here refuses this
    /// option without it.
    /// </summary>
    public readonly Option<int> OnlineLeaveAfter = Number("--online-leave-after", "S", "with --online-autoplay: leave the race through the pause menu after S seconds", 0);
    public readonly Option<int> OnlineRematches = Number("--online-rematches", "N", "with --online-autoplay: press REMATCH after each result, N times", 0);

    public LaunchCommandLine()
    {
        // Field initialisers run before this body, so the options already exist when they are
        // listed. A new option must be added to this list as well as declared, or the parser will
        // report it as unrecognised.
        Root = new RootCommand(
            "Racer, a highway traffic racer.\n" +
            "Settings are read from the settings file, then the environment (RACER_SCENE, RACER_HEADLESS, RACER_PREFS,\n" +
            "RACER_DATA, RACER_SERVER, RACER_SERVER_KEY, RACER_RELAY_PORT, RACER_CONTROLS, RACER_LOG_LEVEL, RACER_PROBE_URL), then\n" +
            "these options; a later source wins. The settings file alone sets \"probeUrl\" (the connectivity check, default the\n" +
            "backend's /healthcheck) and \"storeLink\" (the page of the update panel).\n" +
            "The key of a configured server comes from RACER_SERVER_KEY or \"serverKey\" in the settings file, never the command line.")
        {
            Scene, Headless, Prefs, Data, Server, Settings, Controls, Width, Height, Fullscreen, Windowed, NoVsync, Fps,
            NoAa, NoShadows, Quality, Mute, AudioFile, Screenshot, Frames, LayoutReport, QuitAfter, Mode, Car, LogLevel, RelayPort, OnlineAutoplay, OnlineLeaveAfter, OnlineRematches, ChallengeAutoplay, ChallengeGhost,
            AdsFillRate, AdsReadyDelay, AdsClipLength, AdsConsent, AdsDeterministic, NoReporting, ResetBackend,
        };
    }

    /// <summary>
    /// RootCommand adds the help and version options itself; Version and HelpText depend on both
    /// being there.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>The parser's own --version: it prints nothing itself here, the game answers with its build version.</summary>
    public VersionOption Version => Root.Options.OfType<VersionOption>().Single();

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Parsing);

    /// <summary>Whether the option appeared on the command line (not a default).</summary>
    public static bool Given(ParseResult parse, Option option) => parse.GetResult(option) is { Implicit: false };

    /// <summary>The help text, as --help prints it.</summary>
    public string HelpText()
    {
        // Output and errors go to this writer instead of the console, so the caller receives the
        // text and decides where to print it.
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    private static Option<string> Text(string name, string valueName, string help)
    {
        // With an arity of exactly one, a missing value is already a parse error, which is why the
        // validator below can skip an empty token list.
        var option = new Option<string>(name) { Description = help, HelpName = valueName, Arity = ArgumentArity.ExactlyOne };
        // "--scene --headless" is a forgotten value, not a scene named "--headless".
        option.Validators.Add(result =>
        {
            // Two dashes are what marks a forgotten value; text with a single dash, such as "-1",
            // passes this check.
            if (result.Tokens.Count > 0 && result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                result.AddError($"{name} needs a value, not the option '{result.Tokens[0].Value}'.");
        });
        return option;
    }

    /// <summary>
    /// Zero arity makes presence the value: the option reads true when typed and false when absent.
    /// Given is what separates that false from an explicit choice.
    /// </summary>
    private static Option<bool> Flag(string name, string help) => new(name) { Description = help, Arity = ArgumentArity.Zero };

    // Decimal numbers with a full stop, whatever the culture.
    private static Option<float> Real(string name, string valueName, string help) => new(name)
    {
        Description = help,
        HelpName = valueName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // The invariant culture makes "0.5" parse on a system that writes "0,5", and the comma
            // form is refused. Float style also admits a sign and an exponent, so "-1" and "1e2"
            // are numbers here.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
            result.AddError($"{name} needs a number, not '{text}'.");
            // The 0 merely satisfies the return type; the error added above marks the parse as
            // failed.
            return 0f;
        },
    };

    // Whole numbers with our own message, so "--fps -1" and "--frames ten" say what is wanted.
    private static Option<int> Number(string name, string valueName, string help, int min) => new(name)
    {
        Description = help,
        HelpName = valueName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // NumberStyles.None admits digits alone, so "-1", "+5" and "1.5" fail before the
            // minimum is compared. A number too large for an int, such as 3000000000, fails in the
            // same way and gets the same message. With min 1, "0" parses but fails the comparison.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
            result.AddError($"{name} needs a whole number of at least {min}, not '{text}'.");
            return 0;
        },
    };
}
