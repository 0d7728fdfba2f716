/*
 * Lets an operator read or replace the app settings by opening the store directly, without going
 * through a running server. Parsed arguments reach the second RunAsync, which settles the store
 * and folder, reads the new settings file, and only then opens the store and hands over to
 * AppSettingsObject. Each refusal writes its message to the error writer through Refuse and
 * becomes the exit code: the usage code for bad input, 1 for a failing store or absent settings, 0
 * for success.
 */
using System.Buffers;
using System.Data.Common;
using System.Net.Sockets;
using System.Text;
using System.Text.Unicode;
using Racer.Server.Hosting;
using Racer.Server.Storage;

namespace Racer.Server.Operators;

/// <summary>
/// Operator command line: "settings set --file app.json [--data DIR]" replaces the app settings,
/// "settings show [--data DIR]" prints them; "--store" names a PostgreSQL database instead. Works beside running servers.
/// </summary>
public static class SettingsCommand
{
    /// <summary>Reads the command line and runs it; anything but a settings command is a usage error.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var call = new ServerCommandLine().Read(args);
        if (call.Action is ServerAction.SettingsSet or ServerAction.SettingsShow) return await RunAsync(call, output, error);
        // An invocation that parsed well but asks for something else may carry no error text, so
        // the usage line stands in.
        await error.WriteLineAsync(call.Error ?? "usage: settings set --file app.json [--data DIR | --store S] | settings show [--data DIR | --store S]");
        await error.WriteLineAsync(ServerCommandLine.HelpPointer);
        return ServerCommandLine.UsageError;
    }

    /// <summary>
    /// Treats any action but SettingsShow as a set, so callers pass only the two settings actions.
    /// </summary>
    public static async Task<int> RunAsync(ServerInvocation call, TextWriter output, TextWriter error)
    {
        // The command line wins over the environment variable, and SQLite is the fallback. Only
        // the store and folder are set here, so the size limit used below is the one
        // BackendOptions starts with.
        var options = new BackendOptions { Store = call.Store ?? Environment.GetEnvironmentVariable("RACER_Backend__Store") ?? BackendStores.Sqlite };
        if (call.DataDirectory is { } data) options.DataDirectory = data;
        bool show = call.Action == ServerAction.SettingsShow;

        if (BackendStores.Check(options.Store) is { } badStore) return await Refuse(error, badStore, ServerCommandLine.UsageError);
        if (BackendStores.IsSqlite(options.Store))
        {
            // Showing reads what is there and makes nothing; setting may start a new database.
            if (show && Path.Exists(options.DataDirectory) && !Directory.Exists(options.DataDirectory))
                return await Refuse(error, $"The data folder {options.DataDirectory} is a file, not a folder.", ServerCommandLine.UsageError);
            // Checked before opening, and ends with 1 like a store that holds no settings.
            if (show && !File.Exists(options.DatabaseFile))
                return await Refuse(error, $"There is no database at {options.DatabaseFile}: no app settings are stored.", 1);
            if (!show && DataFolder.Problem(options.DataDirectory) is { } badFolder) return await Refuse(error, badFolder, ServerCommandLine.UsageError);
        }

        string? json = null;
        if (!show)
        {
            // Decoded before the store is opened, so an unreadable file ends the command without a
            // connection. InvalidDataException is not an IOException, hence its own catch.
            try { json = ReadStrictUtf8(call.File!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return await Refuse(error, $"Cannot read {call.File}: {e.Message}", ServerCommandLine.UsageError);
            }
            catch (InvalidDataException e)
            {
                return await Refuse(error, $"{call.File} was not stored: {e.Message}", ServerCommandLine.UsageError);
            }
        }

        IBackendStore store;
        try { store = BackendStores.Open(options.Store, options.DatabaseFile); }
        catch (Exception e) when (IsStoreFault(e))
        {
            return await Refuse(error, $"The store ({BackendStores.Describe(options.Store, options.DatabaseFile)}) cannot be opened: {OneLine(e)}", 1);
        }
        using (store)
        {
            try
            {
                if (show)
                {
                    var current = await AppSettingsObject.GetAsync(store);
                    await output.WriteLineAsync(current?.Value ?? "(no app settings stored)");
                    return current is null ? 1 : 0;
                }
                // SetAsync checks size and rules before it writes; json is non-null here because
                // only a show skips the read.
                var ack = await AppSettingsObject.SetAsync(store, json!, options.MaxObjectBytes);
                await output.WriteLineAsync($"Stored settings/app, version {ack.Version}.");
                return 0;
            }
            catch (InvalidDataException e)
            {
                // Must stay ahead of the next catch, whose filter also accepts
                // InvalidDataException: settings refused by the rules are a usage error, not a
                // store failure.
                return await Refuse(error, $"{call.File} was not stored: {e.Message}", ServerCommandLine.UsageError);
            }
            catch (Exception e) when (IsStoreFault(e))
            {
                return await Refuse(error, $"The store ({BackendStores.Describe(options.Store, options.DatabaseFile)}) failed: {OneLine(e)}", 1);
            }
        }
    }

    /// <summary>The file's text; throws <see cref="InvalidDataException"/> naming the byte offset of the first byte that is not UTF-8.</summary>
    public static string ReadStrictUtf8(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> body = bytes;
        if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[3..];
        // One char per byte is always enough: UTF-8 sequences of one to three bytes give one char,
        // four bytes give two.
        var text = new char[body.Length];
        // Without replacement, decoding stops at the first bad sequence instead of storing
        // substitute characters; a sequence cut off at the file's end fails too.
        var status = Utf8.ToUtf16(body, text, out int read, out int written, replaceInvalidSequences: false);
        // The offset counts the skipped preamble: for EF BB BF 7B FF, read is 1 and the preamble
        // 3, so byte 4 is reported.
        if (status != OperationStatus.Done)
            throw new InvalidDataException($"the file is not UTF-8 text: byte offset {read + (bytes.Length - body.Length)} does not start a valid character.");
        return new string(text, 0, written);
    }

    /// <summary>
    /// Exceptions outside this list are not turned into an exit code and leave RunAsync.
    /// </summary>
    private static bool IsStoreFault(Exception e) =>
        e is DbException or SocketException or TimeoutException or InvalidDataException or IOException or UnauthorizedAccessException;

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");

    private static async Task<int> Refuse(TextWriter error, string message, int code)
    {
        await error.WriteLineAsync(message);
        return code;
    }
}
