using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Racer.Server.Storage;

/// <summary>
/// One open SQLite connection with its commands kept for reuse, so a statement is parsed once per connection rather than
/// once per request. Used by one caller at a time.
/// </summary>
internal sealed class SqliteSession(SqliteConnection connection) : IDisposable
{
    // SQLITE_STMTSTATUS_REPREPARE: how often a statement was compiled again.
    private const int RepreparedCounter = 5;

    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SqliteStatement> statements = new(StringComparer.Ordinal);

    public SqliteConnection Connection => connection;

    /// <summary>The transaction that commands run in; null outside one.</summary>
    public SqliteTransaction? Transaction { get; set; }

    /// <summary>
    /// The command of the text with the arguments bound, in the order they are named. It belongs to the session:
    /// callers must not dispose it, and a text is always bound with the same names.
    /// </summary>
    public SqliteCommand Command(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            commands[sql] = cmd;
        }
        cmd.Transaction = Transaction;
        for (int i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    /// <summary>The kept statement of the text, run through SQLite's own calls (see <see cref="SqliteStatement"/>).</summary>
    public SqliteStatement Statement(string sql)
    {
        if (!statements.TryGetValue(sql, out var statement)) statements[sql] = statement = new SqliteStatement(connection.Handle!, sql);
        return statement;
    }

    public void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = Transaction;
        cmd.ExecuteNonQuery();
    }

    /// <summary>How often SQLite compiled one of this connection's statements again after the first time.</summary>
    public int Recompiles()
    {
        int n = 0;
        for (var stmt = raw.sqlite3_next_stmt(connection.Handle, null); stmt is not null; stmt = raw.sqlite3_next_stmt(connection.Handle, stmt))
            n += raw.sqlite3_stmt_status(stmt, RepreparedCounter, 0);
        return n;
    }

    public void Dispose()
    {
        foreach (var cmd in commands.Values) cmd.Dispose();
        commands.Clear();
        foreach (var statement in statements.Values) statement.Dispose();
        statements.Clear();
        connection.Dispose();
    }
}
