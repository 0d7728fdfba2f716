using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Racer.Server.Tests.Outages;

/// <summary>The failure a faulty store answers with, as the real drivers raise it; none while <see cref="Current"/> is null.</summary>
internal sealed class StoreFault
{
    /// <summary>PostgreSQL stopped: the driver cannot connect.</summary>
    public static Exception Stopped() => new NpgsqlException("Failed to connect to 127.0.0.1:5432", new SocketException((int)SocketError.ConnectionRefused));

    /// <summary>SQLite on a full disk.</summary>
    public static Exception DiskFull() => new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);

    /// <summary>Only writes fail, as on a full disk; reads still answer.</summary>
    public bool WritesOnly { get; set; }

    public Func<Exception>? Current { get; set; }

    public int Calls;

    public Task<T>? Throw<T>(string call)
    {
        Interlocked.Increment(ref Calls);
        if (Current is not { } make) return null;
        if (WritesOnly && !IsWrite(call)) return null;
        return Task.FromException<T>(make());
    }

    private static bool IsWrite(string call) => call is "CheckWritableAsync" or "CreateUserWithDeviceAsync" or "UpdateUserAsync" or "WriteObjectsAsync" or "AddAsync";
}
