using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Racer.Server.Storage;

/// <summary>
/// One statement compiled once on a connection and run through SQLite's own calls, with no command or data reader
/// around it: for the hottest reads, where those wrappers cost more than the query. The calls go straight to the
/// SQLite library the connection runs on, without a safe-handle count or a provider look-up per call. Used by one
/// caller at a time; the connection it belongs to finalises it.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    // The library Microsoft.Data.Sqlite's bundle loads; the same file, so one copy of SQLite serves both.
    internal const string Library = "e_sqlite3";
    private static readonly IntPtr Transient = new(-1);

    private readonly sqlite3 db;
    private readonly sqlite3_stmt stmt;
    private readonly IntPtr handle;
    private bool held;

    public SqliteStatement(sqlite3 db, string sql)
    {
        this.db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out stmt));
        // The raw pointer stays valid while this holds a reference on the handle.
        stmt.DangerousAddRef(ref held);
        handle = stmt.DangerousGetHandle();
    }

    public void Bind(int index, string value)
    {
        // SQLite copies the text (a transient binding), so a short one is encoded on the stack.
        if (value.Length > StackTextChars)
        {
            var utf8 = Encoding.UTF8.GetBytes(value);
            Check(sqlite3_bind_text(handle, index, ref MemoryMarshal.GetArrayDataReference(utf8), utf8.Length, Transient));
            return;
        }
        Span<byte> text = stackalloc byte[StackTextChars * 3];
        int n = Encoding.UTF8.GetBytes(value, text);
        Check(sqlite3_bind_text(handle, index, ref MemoryMarshal.GetReference(text), n, Transient));
    }

    private const int StackTextChars = 128;

    public void Bind(int index, long value) => Check(sqlite3_bind_int64(handle, index, value));

    /// <summary>Moves to the next row: false when there is none left.</summary>
    public bool Step()
    {
        int rc = sqlite3_step(handle);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc != raw.SQLITE_DONE) Check(rc);
        return false;
    }

    public string Text(int column)
    {
        var text = sqlite3_column_blob(handle, column);
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text, sqlite3_column_bytes(handle, column));
    }

    public long Integer(int column) => sqlite3_column_int64(handle, column);

    /// <summary>Ends a run: the statement lets go of its read transaction and is ready to be bound again.</summary>
    public void Reset() => sqlite3_reset(handle);

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    public void Dispose()
    {
        if (held) stmt.DangerousRelease();
        held = false;
        stmt.Dispose();
    }

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_bind_text(IntPtr stmt, int index, ref byte text, int bytes, IntPtr destructor);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_bind_int64(IntPtr stmt, int index, long value);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_step(IntPtr stmt);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_reset(IntPtr stmt);

    // Column reads only copy out of the current row: short calls that need no switch of the GC mode.
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern IntPtr sqlite3_column_blob(IntPtr stmt, int column);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern int sqlite3_column_bytes(IntPtr stmt, int column);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern long sqlite3_column_int64(IntPtr stmt, int column);
}
