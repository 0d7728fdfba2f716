using Npgsql;

namespace Racer.Tests.Shared;

/// <summary>
/// An empty PostgreSQL database of one test's own, made on the server that RACER_TEST_POSTGRES names and dropped after.
/// Without that variable the test is skipped, except under CI, where it fails: CI always runs them.
/// </summary>
public sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Variable = "RACER_TEST_POSTGRES";

    private readonly string admin;
    private readonly string name;

    private PostgresTestDatabase(string admin, string name, string connectionString)
    {
        this.admin = admin;
        this.name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail($"CI=true but {Variable} names no PostgreSQL server, so the PostgreSQL store is untested.");
            Skip.If(true, $"{Variable} is not set (a PostgreSQL connection string); .ci/run sets it.");
        }
        var name = "racer_test_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await create.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(admin!) { Database = name }.ConnectionString;
        return new PostgresTestDatabase(admin!, name, cs);
    }

    public async ValueTask DisposeAsync()
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        await drop.ExecuteNonQueryAsync();
    }
}
