using Microsoft.Data.Sqlite;

namespace Racer.Server.Storage;

/// <summary>
/// One open SQLite connection with its commands kept for reuse, so a statement is parsed once per connection rather than
/// once per request. Used by one caller at a time.
/// </summary>
internal sealed class SqliteSession(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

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

    public void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = Transaction;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var cmd in commands.Values) cmd.Dispose();
        commands.Clear();
        connection.Dispose();
    }
}
