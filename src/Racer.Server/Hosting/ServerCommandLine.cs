using System.Reflection;

namespace Racer.Server.Hosting;

/// <summary>The standalone server's usage text and its checks of the command line.</summary>
public static class ServerCommandLine
{
    /// <summary>Exit code of a command line or setting that cannot be used.</summary>
    public const int UsageError = 2;

    public const string Usage = """
        Usage: Racer.Server [--urls URL[;URL...]] [--data DIR] [--server-key KEY] [--seed FILE] [--relay-port N]
                            [--store sqlite|CONNECTION] [--session-key-file FILE]
               Racer.Server settings set --file app.json [--data DIR | --store CONNECTION]
               Racer.Server settings show [--data DIR | --store CONNECTION]
               Racer.Server operator-key < key.txt     (prints the hash of the operator console's key)

          --urls URL        addresses to listen on, e.g. http://127.0.0.1:7350 (default http://localhost:5000)
          --data DIR        folder of the database and the session key (default: data)
          --server-key KEY  key that game clients present (default: the game's built-in key)
          --seed FILE       app settings stored at first start (default: the built-in seed)
          --store S         sqlite (default: the file in the data folder) or a PostgreSQL connection string
                            (Host=...;Database=...;Username=...) that several servers share
          --session-key-file FILE
                            the session signing key (base64); every server on one PostgreSQL database needs the same
          --relay-port N    UDP port of the realtime relay on 127.0.0.1 (default 7351; setting Relay:Port)
          --version         the server's version
          --help            this text

        The operator console at /console/ is on when Backend:OperatorKeyHash holds a hash made by "operator-key".
        Every setting can also come from the environment (RACER_Backend__DataDirectory, RACER_Backend__ServerKey, ...)
        or the "Backend" section of appsettings.json; see the backend documentation for the full list.
        """;

    /// <summary>The version the server was built with (the build's one version number).</summary>
    public static string Version { get; } =
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Whether the command line asks for the version alone.</summary>
    public static bool WantsVersion(string[] args) => args is ["--version"];

    /// <summary>Whether the command line asks for the usage text (wherever the flag stands).</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?");

    /// <summary>Throws <see cref="BackendSettingsException"/> unless every listen address is an absolute http or https URL.</summary>
    public static void CheckUrls(string? urls)
    {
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
}
