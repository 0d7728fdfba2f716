using System.Data.Common;

namespace Racer.Server.Storage.Migrations;

/// <summary>
/// Brings a database to the newest schema of its store. The versions applied are kept in a table of their own, so an
/// upgrade runs only the missing steps, also one numbered below a step already applied (steps of separate features,
/// numbered ahead, may land in any order); a database made by a newer server is refused rather than written blind.
/// </summary>
public static class SchemaMigrator
{
    public const string Table = "schema_migrations";

    /// <summary>
    /// Applies every missing step in one transaction and answers the version the database is at. <paramref name="lockSql"/>
    /// runs first inside the transaction so that servers starting together on one database upgrade it one at a time.
    /// </summary>
    public static int Upgrade(DbConnection connection, IReadOnlyList<Migration> migrations, Func<DbConnection, DbTransaction> begin,
        long appliedTime, string? lockSql = null)
    {
        CheckOrder(migrations);
        int latest = migrations.Count == 0 ? 0 : migrations[^1].Version;
        using var tx = begin(connection);
        if (lockSql is not null) Execute(connection, tx, lockSql);
        Execute(connection, tx, $"CREATE TABLE IF NOT EXISTS {Table} (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_time BIGINT NOT NULL)");
        var applied = AppliedVersions(connection, tx);
        if (applied.Except(migrations.Select(m => m.Version)).Any())
            throw new InvalidDataException(
                $"The database's schema is at version {applied.Max()}, newer than this server knows ({latest}); run the newer server or restore a backup.");
        foreach (var m in migrations.Where(m => !applied.Contains(m.Version)))
        {
            m.Apply(connection, tx);
            using var record = connection.CreateCommand();
            record.Transaction = tx;
            record.CommandText = $"INSERT INTO {Table} (version, name, applied_time) VALUES (@v, @n, @t)";
            AddParameter(record, "@v", m.Version);
            AddParameter(record, "@n", m.Name);
            AddParameter(record, "@t", appliedTime);
            record.ExecuteNonQuery();
        }
        tx.Commit();
        return latest;
    }

    /// <summary>The version a database is at: 0 for one that has never been upgraded.</summary>
    public static int CurrentVersion(DbConnection connection, DbTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT COALESCE(MAX(version), 0) FROM {Table}";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static HashSet<int> AppliedVersions(DbConnection connection, DbTransaction tx)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT version FROM {Table}";
        using var r = cmd.ExecuteReader();
        var set = new HashSet<int>();
        while (r.Read()) set.Add(Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        return set;
    }

    /// <summary>Versions start at 1 and only go up, so no step is listed twice or out of order.</summary>
    public static void CheckOrder(IReadOnlyList<Migration> migrations)
    {
        for (int i = 0; i < migrations.Count; i++)
            if (migrations[i].Version < 1 || (i > 0 && migrations[i].Version <= migrations[i - 1].Version))
                throw new InvalidOperationException($"Migration '{migrations[i].Name}' has version {migrations[i].Version}; versions start at 1 and go up.");
    }

    private static void Execute(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
