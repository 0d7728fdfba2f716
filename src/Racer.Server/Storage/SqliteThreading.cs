using System.Runtime.InteropServices;
using SQLitePCL;

namespace Racer.Server.Storage;

/// <summary>
/// Puts SQLite in its multi-thread mode before the process opens its first database. Every connection of this server
/// is used by one thread at a time (the stores hand their connections over, never share them), which is all that mode
/// asks; in return SQLite skips the connection lock it otherwise takes around every call, several dozen per listing.
/// When SQLite was already started in this process (a host that opened a database first), the call is refused and
/// SQLite keeps the serialised mode it started in, which is slower and just as correct.
/// </summary>
internal static class SqliteThreading
{
    private static readonly Lazy<bool> Chosen = new(() =>
    {
        Batteries_V2.Init();
        return raw.sqlite3_config(raw.SQLITE_CONFIG_MULTITHREAD) == raw.SQLITE_OK;
    });

    /// <summary>Chooses the mode once, before any connection of the caller opens; true when multi-thread mode is on.</summary>
    public static bool Choose() => Chosen.Value;

    /// <summary>The mode the connection runs in: true when SQLite takes no lock of its own around the connection's calls.</summary>
    public static bool IsUnlocked(sqlite3 db) => sqlite3_db_mutex(db.DangerousGetHandle()) == IntPtr.Zero;

    [DllImport(SqliteStatement.Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr sqlite3_db_mutex(IntPtr db);
}
