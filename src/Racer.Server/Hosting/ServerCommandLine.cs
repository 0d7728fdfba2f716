/*
 * Turns raw arguments into a ServerInvocation that says what to do and with which settings; it
 * carries out none of it. The constructor builds the tree of commands and options. Read then has
 * SplitSettings take out the configuration keys, which KeyProblem checks by name, and gives the
 * remaining arguments to the parser. Named options such as --data end up in the same settings
 * dictionary, under their configuration keys. A bad command line comes back from Read as a Refused
 * result with one message, whereas CheckUrls stands apart from Read and throws.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Racer.Server.Relay;
using System.Reflection;

namespace Racer.Server.Hosting;

/// <summary>
/// The standalone server's command line on System.CommandLine: the server's own options, the operator's
/// <c>settings</c> command, and configuration keys written as <c>--Section:Key=value</c> (or <c>--Section:Key value</c>).
/// Unknown options, unknown settings and stray arguments are refused.
/// </summary>
public sealed class ServerCommandLine
{
    /// <summary>Exit code of a command line or setting that cannot be used.</summary>
    public const int UsageError = 2;

    /// <summary>The line under every command-line error.</summary>
    public const string HelpPointer = "Run Racer.Server --help for the usage.";

    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    // Sections a configuration key may name; the server's own two are checked member by member.
    private static readonly Dictionary<string, Type?> Sections = new(StringComparer.OrdinalIgnoreCase)
    {
        [BackendOptions.Section] = typeof(BackendOptions),
        [RelayOptions.Section] = typeof(RelayOptions),
        ["Logging"] = null,
        ["Kestrel"] = null,
    };

    /// <summary>
    /// Read fetches each value through the option object itself, so an option must be both held
    /// here and added to its command in the constructor. One that is only declared here would be
    /// refused as unknown when typed.
    /// </summary>
    public readonly Option<string> Urls = Text("--urls", "URL[;URL]", "addresses to listen on, http:// or https:// (default http://localhost:5000)");
    public readonly Option<string> Data = Text("--data", "DIR", "folder of the database and the session key (default: data)");
    public readonly Option<string> ServerKey = Text("--server-key", "KEY", "key that game clients present (default: the game's built-in key)", allowEmpty: true);
    public readonly Option<string> Seed = Text("--seed", "FILE", "app settings stored at first start (default: the built-in seed)");
    public readonly Option<string> Store = Text("--store", "S", "sqlite (default: the file in the data folder) or a PostgreSQL connection string (Host=...;Database=...;Username=...) that several servers share");
    public readonly Option<string> SessionKeyFile = Text("--session-key-file", "FILE", "the session signing key (base64); every server on one PostgreSQL database needs the same");
    public readonly Option<bool> ShowVersion = new("--version") { Description = "print the server's version and exit" };
    public readonly Option<int> RelayPort = Port("--relay-port", "UDP port of the realtime relay, 0 to 65535, 0 for a free one (default 7351; setting Relay:Port)");

    /// <summary>
    /// The set and show commands have their own --data and --store objects, separate from the
    /// root's. Read has to ask for the pair that belongs to the parsed command, since the other
    /// pair holds no result.
    /// </summary>
    public readonly Option<string> SettingsFile = Text("--file", "FILE", "the JSON object to store as the app settings");
    public readonly Option<string> SettingsData = Text("--data", "DIR", "folder of the SQLite database (default: data)");
    public readonly Option<string> SettingsStore = Text("--store", "S", "sqlite (default) or a PostgreSQL connection string");
    public readonly Option<string> ShowData = Text("--data", "DIR", "folder of the SQLite database (default: data)");
    public readonly Option<string> ShowStore = Text("--store", "S", "sqlite (default) or a PostgreSQL connection string");

    public ServerCommandLine()
    {
        // Makes the parser report an error for `settings set` without --file, so Read refuses it
        // before the File member is filled.
        SettingsFile.Required = true;
        SettingsSet = new Command("set", "replace the app settings with the object in --file (also while servers run)")
        {
            SettingsFile, SettingsData, SettingsStore,
        };
        SettingsShow = new Command("show", "print the stored app settings") { ShowData, ShowStore };
        Settings = new Command("settings", "the server-owned app settings that every client reads") { SettingsSet, SettingsShow };
        OperatorKey = new Command("operator-key",
            "read an operator key (at least 16 characters) from standard input and print its hash, to set as Backend:OperatorKeyHash; " +
            "the operator console at /console/ is on when that setting is");
        Root = new RootCommand(
            "Racer game backend and realtime relay.\n" +
            "Every setting can also come from the environment (RACER_Backend__DataDirectory, RACER_Relay__Port, ...), the\n" +
            "\"Backend\" and \"Relay\" sections of appsettings.json, or the command line as --Backend:Name=VALUE or\n" +
            "--Relay:Name=VALUE; see the backend documentation for the full list. A later source wins.")
        {
            Urls, Data, ServerKey, Seed, Store, SessionKeyFile, RelayPort, ShowVersion, Settings, OperatorKey,
        };
        // Serving needs no command; Read says what to do, so the commands' actions never run.
        Root.SetAction(_ => 0);
        // Having an action makes a bare `settings` parse without a missing-subcommand error, which
        // lets Read answer with its own message.
        Settings.SetAction(_ => 0);
        OperatorKey.SetAction(_ => 0);
        // The parser's own --version is not ours: the server prints nothing it has not been given.
        foreach (var version in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(version);
    }

    /// <summary>
    /// Read recognises the chosen command by comparing the parsed one with these instances.
    /// </summary>
    public RootCommand Root { get; }
    public Command Settings { get; }
    public Command SettingsSet { get; }
    public Command SettingsShow { get; }
    public Command OperatorKey { get; }

    /// <summary>The help text, as --help prints it.</summary>
    public string HelpText()
    {
        // Invokes the parser's help action with both streams going to this writer, so the text is
        // returned and the console stays untouched.
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        Root.Parse(["--help"], Parsing).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    /// <summary>Reads the command line: what to do, the settings it gives, or the first thing wrong with it.</summary>
    public ServerInvocation Read(IReadOnlyList<string> args)
    {
        // Configuration keys must come out first, because the parser knows no option of that form
        // and would refuse them.
        var (rest, settings, keyError) = SplitSettings(args);
        var parse = Root.Parse(rest, Parsing);
        // Help is tested before either kind of error, so `--Foo:Bar=1 --help` still shows the
        // help.
        if (parse.Action is HelpAction) return new ServerInvocation(ServerAction.Help, null, settings);
        if (keyError is not null) return Refused(keyError);
        // An option's own fault ("--data" without its value) says more than the stray word it leaves behind.
        if (parse.Errors.Count > 0) return Refused(parse.Errors.OrderBy(e => e.SymbolResult is OptionResult ? 0 : 1).First().Message);

        var command = parse.CommandResult.Command;
        // The count in the next line is of the raw arguments, not of what the parser saw, so
        // `--version --Backend:MaxRooms=5` is refused too.
        if (command == Root && parse.GetValue(ShowVersion))
            return args.Count == 1 ? new ServerInvocation(ServerAction.Version, null, settings) : Refused("--version takes no other options.");
        if (command == Settings) return Refused("settings needs a verb: set or show.");
        if (command == OperatorKey)
            return settings.Count > 0 ? Refused("operator-key takes no --Section:Key settings.") : new ServerInvocation(ServerAction.OperatorKey, null, settings);
        if (command == SettingsSet || command == SettingsShow)
        {
            // These commands take their values from their own options, so a configuration key here
            // is refused rather than silently ignored.
            if (settings.Count > 0) return Refused("The settings command takes no --Section:Key settings.");
            bool set = command == SettingsSet;
            return new ServerInvocation(set ? ServerAction.SettingsSet : ServerAction.SettingsShow, null, settings)
            {
                File = set ? parse.GetValue(SettingsFile) : null,
                DataDirectory = parse.GetValue(set ? SettingsData : ShowData),
                Store = parse.GetValue(set ? SettingsStore : ShowStore),
            };
        }

        void Put(Option option, string key, string? value)
        {
            // Only an option that was typed may write a setting. An absent --relay-port reads as
            // 0, so without this test every run would set Relay:Port to 0 and override a port
            // configured elsewhere.
            if (parse.GetResult(option) is { Implicit: false }) settings[key] = value;
        }
        // These run after SplitSettings has filled the dictionary, so a named option beats the
        // matching key in whichever order they were typed: `--relay-port 7000 --Relay:Port=8000`
        // gives 7000.
        Put(Urls, "urls", parse.GetValue(Urls));
        Put(Data, "Backend:DataDirectory", parse.GetValue(Data));
        Put(ServerKey, "Backend:ServerKey", parse.GetValue(ServerKey));
        Put(Seed, "Backend:SeedFile", parse.GetValue(Seed));
        Put(Store, "Backend:Store", parse.GetValue(Store));
        Put(SessionKeyFile, "Backend:SessionKeyFile", parse.GetValue(SessionKeyFile));
        Put(RelayPort, "Relay:Port", parse.GetValue(RelayPort).ToString(CultureInfo.InvariantCulture));
        return new ServerInvocation(ServerAction.Serve, null, settings);

        ServerInvocation Refused(string message) => new(ServerAction.Refused, message, settings);
    }

    // Configuration keys ("--Backend:MaxRooms=5", "--Relay:Port 0") become settings; the rest is left to the parser.
    private static (List<string> Remaining, Dictionary<string, string?> Settings, string? Error) SplitSettings(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        // Ignoring case makes `--relay:port` and `--Relay:Port` one entry, so the later of the two
        // wins and Put replaces the same entry.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        string? error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first = separates name from value, so `--store=Host=db;Database=x` keeps
            // `Host=db;Database=x` whole.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? arg : arg[..eq];
            // Words without the leading dashes pass through uncut, which keeps the = signs of a
            // connection string given as a separate argument.
            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                rest.Add(arg);
                continue;
            }
            if (!name.Contains(':', StringComparison.Ordinal))
            {
                // "--server-key=" is an empty value, which the parser would otherwise drop.
                rest.Add(name);
                if (eq >= 0) rest.Add(arg[(eq + 1)..]);
                continue;
            }
            var key = name[2..];
            string? value;
            if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else
            {
                // The first error is kept and the scan goes on, so that a later --help still
                // reaches the parser. A value that itself begins with -- has to be attached with
                // =, since as a separate word it counts as the next option.
                error ??= $"{name} needs a value ({name}=VALUE).";
                continue;
            }
            // Only the name is checked here. Whether the value suits the setting's type comes out
            // later, when SettingsBinding.Bind reads the section.
            if (KeyProblem(key) is { } problem) error ??= problem;
            else settings[key] = value;
        }
        return (rest, settings, error);
    }

    /// <summary>Why a configuration key names no setting of this server; null when it does.</summary>
    public static string? KeyProblem(string key)
    {
        // `Relay:Port` gives two parts. An empty part, as in `Relay::Port` or `Backend:`, is
        // refused along with an unknown section.
        var parts = key.Split(':');
        if (parts.Any(p => p.Length == 0) || !Sections.TryGetValue(parts[0], out var type))
            return $"Unknown setting '--{key}': the sections are {string.Join(", ", Sections.Keys)}.";
        // Sections without an options class accept any key below them, so a misspelt Logging or
        // Kestrel key is not caught here.
        if (type is null) return null;
        // SplitSettings passes only keys that contain a colon, so this answers direct callers that
        // give a bare section name.
        if (parts.Length < 2) return $"--{key} names a section, not a setting.";
        var property = type.GetProperty(parts[1], System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
        // A property without a setter cannot be bound, so it is reported as if it did not exist.
        if (property is null || !property.CanWrite) return $"Unknown setting '--{key}': {parts[0]} has no setting {parts[1]}.";
        // A list setting takes its entries by index ("--Relay:RaceScenes:0=HighwayDay"); any other is one value.
        int wanted = property.PropertyType.IsArray ? 3 : 2;
        // NumberStyles.None admits digits only, so an index such as -1 or +1 is refused.
        if (parts.Length != wanted || (wanted == 3 && !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            return $"Unknown setting '--{key}'.";
        return null;
    }

    /// <summary>The version the server was built with (the build's one version number).</summary>
    public static string Version { get; } =
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Throws <see cref="BackendSettingsException"/> unless every listen address is an absolute http or https URL.</summary>
    public static void CheckUrls(string? urls)
    {
        // Null means that no addresses were given and passes. Text that holds only separators or
        // blanks, such as ";", leaves an empty list and throws.
        if (urls is null) return;
        var list = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0) throw new BackendSettingsException("--urls names no address.");
        foreach (var url in list)
        {
            // Kestrel's wildcard hosts ("http://*:80", "http://+:80") are valid addresses too.
            var probe = url.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal);
            if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
                throw new BackendSettingsException($"--urls: '{url}' is not an http:// or https:// address.");
        }
    }

    private static Option<string> Text(string name, string valueName, string help, bool allowEmpty = false)
    {
        var option = new Option<string>(name) { Description = help, HelpName = valueName, Arity = ArgumentArity.ExactlyOne };
        // "--data --store x" is a forgotten value, not a folder named "--store".
        option.Validators.Add(result =>
        {
            // A missing value is left to the parser's own arity error; going on would index an
            // empty list.
            if (result.Tokens.Count == 0) return;
            var value = result.Tokens[0].Value;
            // allowEmpty lifts only the empty-text rule, so a value that begins with -- is refused
            // for every option built here.
            if (value.StartsWith("--", StringComparison.Ordinal)) result.AddError($"{name} needs a value, not the option '{value}'.");
            else if (!allowEmpty && value.Length == 0) result.AddError($"{name} needs a value, not empty text.");
        });
        return option;
    }

    private static Option<int> Port(string name, string help) => new(name)
    {
        Description = help,
        HelpName = "N",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // With digits only, n cannot be negative, so the upper bound is the one range check
            // needed: 65535 passes and 65536 fails. A number too large for an int fails in
            // TryParse.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 65535) return n;
            result.AddError($"{name} needs a port number from 0 to 65535, not '{text}'.");
            // This 0 is not taken as a port, because the error added above makes Read refuse the
            // command line before it stores any option's value.
            return 0;
        },
    };
}
