using System.Security.Cryptography;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Storage;

/// <summary>Server nodes on one throwaway PostgreSQL database, signing sessions with one shared key; disposed together.</summary>
public sealed class SharedDatabaseNodes : IAsyncDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-nodes-" + Guid.NewGuid().ToString("N"));
    private readonly List<EmbeddedBackend> running = new();
    private PostgresTestDatabase? database;

    public IReadOnlyList<EmbeddedBackend> Nodes => running;
    public string ConnectionString => database!.ConnectionString;

    /// <summary>Starts <paramref name="count"/> nodes at once, as nodes of one deployment do: the schema upgrade must take turns.</summary>
    public async Task StartAsync(int count, Action<RelayOptions>? relay = null)
    {
        database = await PostgresTestDatabase.CreateAsync();
        Directory.CreateDirectory(dir);
        var keyFile = Path.Combine(dir, "session.key");
        await File.WriteAllTextAsync(keyFile, Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)));
        var settings = new EmbeddedBackendSettings
        {
            Configure = o => { o.Store = database.ConnectionString; o.SessionKeyFile = keyFile; },
            ConfigureRelay = relay,
        };
        running.AddRange(await Task.WhenAll(Enumerable.Range(0, count).Select(i => EmbeddedBackend.StartAsync(Path.Combine(dir, "node" + i), settings))));
    }

    /// <summary>Stops one node cleanly, before the others.</summary>
    public async Task StopAsync(EmbeddedBackend node)
    {
        running.Remove(node);
        await node.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var n in running) await n.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
