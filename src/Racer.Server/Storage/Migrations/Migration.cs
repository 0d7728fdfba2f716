using System.Data.Common;

namespace Racer.Server.Storage.Migrations;

/// <summary>
/// One step of a store's schema, applied once and in version order inside the upgrade's transaction.
/// A released step is never edited: a later change is a new step with the next version.
/// </summary>
public sealed record Migration(int Version, string Name, Action<DbConnection, DbTransaction> Apply)
{
    /// <summary>A step that runs one SQL text (several statements where the database allows it).</summary>
    public static Migration Sql(int version, string name, string sql) => new(version, name, (c, tx) =>
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    });
}
