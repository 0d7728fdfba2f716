using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Racer.Server.Storage;

/// <summary>
/// One statement compiled once on a connection and run through SQLite's own calls, with no command or data reader
/// around it: for the hottest reads, where those wrappers cost more than the query. Used by one caller at a time;
/// the connection it belongs to finalises it.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt stmt;

    public SqliteStatement(sqlite3 db, string sql)
    {
        this.db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out stmt));
    }

    public void Bind(int index, string value) => Check(raw.sqlite3_bind_text(stmt, index, value));

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(stmt, index, value));

    /// <summary>Moves to the next row: false when there is none left.</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc != raw.SQLITE_DONE) Check(rc);
        return false;
    }

    public string Text(int column) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, column));

    public long Integer(int column) => raw.sqlite3_column_int64(stmt, column);

    /// <summary>Ends a run: the statement lets go of its read transaction and is ready to be bound again.</summary>
    public void Reset() => raw.sqlite3_reset(stmt);

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    public void Dispose() => stmt.Dispose();
}
