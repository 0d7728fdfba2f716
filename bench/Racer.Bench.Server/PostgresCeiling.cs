using System.Diagnostics;
using Npgsql;

namespace Racer.Bench.Server;

/// <summary>
/// How many single-object writes PostgreSQL itself commits per second with the server's driver: one connection per
/// client, each a prepared upsert of its own row on the server's table, every statement its own transaction.
/// </summary>
public static class PostgresCeiling
{
    public static async Task<double> MeasureAsync(string connectionString, int clients, TimeSpan length)
    {
        await using var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = clients + 1, Multiplexing = false }.ConnectionString);
        await using (var setup = source.CreateCommand("""
            CREATE TABLE IF NOT EXISTS storage (collection TEXT COLLATE "C" NOT NULL, user_id TEXT NOT NULL, key TEXT COLLATE "C" NOT NULL,
                value TEXT NOT NULL, version TEXT NOT NULL, read INTEGER NOT NULL, write INTEGER NOT NULL,
                create_time BIGINT NOT NULL, update_time BIGINT NOT NULL, PRIMARY KEY (collection, user_id, key))
            """))
            await setup.ExecuteNonQueryAsync();

        var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        var counts = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            await using var c = await source.OpenConnectionAsync();
            await using var upsert = new NpgsqlCommand("""
                INSERT INTO storage VALUES ('PlayerData', $1, 'coin', $2, 'v', 1, 1, 0, 0)
                ON CONFLICT (collection, user_id, key) DO UPDATE SET value = excluded.value, update_time = excluded.update_time
                """, c);
            var user = new NpgsqlParameter<string> { TypedValue = "user" + i };
            var value = new NpgsqlParameter<string>();
            upsert.Parameters.Add(user);
            upsert.Parameters.Add(value);
            await upsert.PrepareAsync();
            long n = 0;
            while (Stopwatch.GetTimestamp() < deadline)
            {
                value.TypedValue = "{\"coin\":" + n + "}";
                await upsert.ExecuteNonQueryAsync();
                n++;
            }
            return n;
        }));
        return counts.Sum() / clock.Elapsed.TotalSeconds;
    }
}
