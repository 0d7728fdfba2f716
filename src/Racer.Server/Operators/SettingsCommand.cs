/*
 * Runs the operator's settings commands without starting a server. Matches recognises them by the
 * first argument; RunAsync then parses the options, checks the verb, the store and the folder, and
 * only after that opens the store to print or replace the app settings object. The exit code is 0
 * on success, 1 when show finds nothing stored, and 2 when the command line, a setting or the file
 * is refused.
 */
using Racer.Server.Hosting;
using Racer.Server.Storage;

namespace Racer.Server.Operators;

/// <summary>
/// Operator command line: "settings set --file app.json [--data DIR]" replaces the app settings,
/// "settings show [--data DIR]" prints them; "--store" names a PostgreSQL database instead. Works beside running servers.
/// </summary>
public static class SettingsCommand
{
    public static bool Matches(string[] args) => args.Length > 0 && args[0] == "settings";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // The environment gives only the starting value; a --store argument parsed below replaces
        // it.
        var options = new BackendOptions { Store = Environment.GetEnvironmentVariable("RACER_Backend__Store") ?? BackendStores.Sqlite };
        string? file = null;
        // Options start at index 2, after "settings" and the verb. An option without a value fails
        // its guard and lands in default, so "settings set --file" reports '--file' as unknown.
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--file" when i + 1 < args.Length: file = args[++i]; break;
                case "--data" when i + 1 < args.Length: options.DataDirectory = args[++i]; break;
                case "--store" when i + 1 < args.Length: options.Store = args[++i]; break;
                default:
                    await error.WriteLineAsync($"Unknown argument '{args[i]}'.");
                    return Usage(error);
            }
        }
        var verb = args.Length > 1 ? args[1] : "";
        if (verb is not ("set" or "show") || (verb == "set" && file is null)) return Usage(error);

        if (BackendStores.Check(options.Store) is { } badStore)
        {
            await error.WriteLineAsync(badStore);
            return ServerCommandLine.UsageError;
        }
        // Only SQLite needs the data folder. The check also creates a missing folder, so it has to
        // come before the store is opened.
        if (BackendStores.IsSqlite(options.Store) && DataFolder.Problem(options.DataDirectory) is { } badFolder)
        {
            await error.WriteLineAsync(badFolder);
            return ServerCommandLine.UsageError;
        }
        using var store = BackendStores.Open(options.Store, options.DatabaseFile);
        if (verb == "show")
        {
            var current = await AppSettingsObject.GetAsync(store);
            await output.WriteLineAsync(current?.Value ?? "(no app settings stored)");
            return current is null ? 1 : 0;
        }
        string json;
        try { json = await File.ReadAllTextAsync(file!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"Cannot read {file}: {e.Message}");
            return 2;
        }
        try
        {
            // SetAsync validates the text before it writes, so an InvalidDataException from that
            // validation leaves the stored settings as they were.
            var ack = await AppSettingsObject.SetAsync(store, json, options.MaxObjectBytes);
            await output.WriteLineAsync($"Stored settings/app, version {ack.Version}.");
            return 0;
        }
        catch (InvalidDataException e)
        {
            await error.WriteLineAsync($"{file} was not stored: {e.Message}");
            return 2;
        }
    }

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: settings set --file app.json [--data DIR | --store CONNECTION] | settings show [--data DIR | --store CONNECTION]");
        return ServerCommandLine.UsageError;
    }
}
