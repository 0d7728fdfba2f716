/*
 * Times a single-threaded loop of SQLite upserts, one transaction each, on a new database file in
 * a temporary directory, and returns commits per second. Program.cs divides the HTTP write rate by
 * this figure. The connection closes before the directory is deleted, because its scope ends
 * inside the try block.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Racer.Bench.Server;

/// <summary>How many single-object write transactions SQLite itself commits per second on this machine, on the server's table.</summary>
public static class SqliteCeiling
{
    public static double Measure(TimeSpan length)
    {
        var dir = Path.Combine(Path.GetTempPath(), "racer-bench-sqlite-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "raw.db")};Pooling=False");
            c.Open();
            // The journal mode cannot be switched to WAL inside a transaction, so this runs before
            // any is opened.
            Run(c, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Run(c, """
                CREATE TABLE storage (collection TEXT NOT NULL, user_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
                    version TEXT NOT NULL, read INTEGER NOT NULL, write INTEGER NOT NULL, create_time INTEGER NOT NULL,
                    update_time INTEGER NOT NULL, PRIMARY KEY (collection, user_id, key)) WITHOUT ROWID;
                """);
            using var upsert = c.CreateCommand();
            upsert.CommandText = """
                INSERT INTO storage VALUES ('PlayerData', $u, 'coin', $v, 'v', 1, 1, 0, 0)
                ON CONFLICT (collection, user_id, key) DO UPDATE SET value = excluded.value, update_time = excluded.update_time
                """;
            var user = upsert.Parameters.Add("$u", SqliteType.Text);
            var value = upsert.Parameters.Add("$v", SqliteType.Text);
            upsert.Prepare();
            long n = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length)
            {
                using var tx = c.BeginTransaction();
                // Microsoft.Data.Sqlite refuses to execute a command whose transaction is not the
                // connection's current one, so it is set anew on each pass.
                upsert.Transaction = tx;
                // Writes rotate over 64 rows: n = 63 goes to user63 and n = 64 back to user0, so
                // the first 64 writes insert and later ones update.
                user.Value = "user" + (n % 64);
                value.Value = "{\"coin\":" + n + "}";
                upsert.ExecuteNonQuery();
                tx.Commit();
                n++;
            }
            // The last commit may end after the requested length, so the divisor is the time
            // actually elapsed.
            return n / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // An I/O failure during clean-up is ignored, so it does not replace the measured
            // result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
