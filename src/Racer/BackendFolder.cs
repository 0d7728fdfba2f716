using System.Globalization;
using Microsoft.Data.Sqlite;
using Racer.Server.Hosting;
using Racer.Server.Storage;

namespace Racer;

/// <summary>
/// The embedded backend's folder (DATA/backend): what to tell the player when it cannot be used, and moving it aside
/// for a fresh start. The profile lives in its backend.db, so the game never deletes or overwrites that file.
/// </summary>
public static class BackendFolder
{
    /// <summary>Moves the folder to "backend.old-TIME" beside it, when it exists; answers where it went, or null.</summary>
    public static string? MoveAside(string folder, DateTimeOffset now)
    {
        if (!Path.Exists(folder)) return null;
        var target = $"{folder}.old-{now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 2; Path.Exists(target); n++) target = $"{folder}.old-{now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
        try
        {
            if (Directory.Exists(folder)) Directory.Move(folder, target);
            else File.Move(folder, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The game's backend folder {folder} could not be moved aside ({e.Message}); move it yourself and start again.");
        }
        return target;
    }

    /// <summary>The one line the player reads when the embedded backend cannot start from <paramref name="folder"/>; null for a fault of another kind.</summary>
    public static string? Describe(Exception e, string folder)
    {
        var database = Path.Combine(folder, "backend.db");
        for (var x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case Exception when StoreFaults.IsDiskFull(x) || IsDiskFull(x.Message):
                    return $"The disk that holds {folder} is full: free some space and start the game again.";
                case SqliteException { SqliteErrorCode: 11 or 26 }:
                    return $"The game's profile database {database} is damaged ({x.Message.TrimEnd('.')}). It is left as it is; " +
                        "restore a copy of it, or start the game with --reset-backend to move it aside and begin a new profile.";
                case InvalidDataException when x.Message.Contains("session key", StringComparison.Ordinal):
                    return $"{x.Message.TrimEnd('.')}; the profile in {database} is kept.";
                case InvalidDataException when x.Message.Contains("schema", StringComparison.Ordinal):
                    return $"The game's profile database {database} was written by a newer version of the game: start that version, " +
                        "or start this one with --reset-backend to move it aside and begin a new profile.";
                case BackendSettingsException:
                    return $"{x.Message} Move it away, or start the game with --data naming another folder.";
                // SQLite reports a disk that fills while it maps its shared memory as an I/O error.
                case SqliteException { SqliteErrorCode: 10 or 14 } when NearlyFull(folder):
                    return $"The disk that holds {folder} is full: free some space and start the game again.";
                case SqliteException { SqliteErrorCode: 8 or 10 or 14 } s:
                    return $"The game's backend folder {folder} cannot be used ({s.Message.TrimEnd('.')}): check that it is yours and writable.";
                case UnauthorizedAccessException:
                    return $"The game's backend folder {folder} cannot be used ({x.Message.TrimEnd('.')}): check that it is yours and writable.";
            }
        }
        return null;
    }

    private static bool NearlyFull(string folder)
    {
        try { return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < 1 << 20; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    private static bool IsDiskFull(string message) => message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
        || message.Contains("disk is full", StringComparison.OrdinalIgnoreCase);
}
