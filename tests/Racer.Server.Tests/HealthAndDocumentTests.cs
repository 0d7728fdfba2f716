/*
 * Runs a real server and checks two of its answers over HTTP. One test breaks the database file
 * under the server and polls the health route until it turns from 200 to 503; the other compares
 * the served API document with docs/openapi.json. xUnit makes a new instance for each test and
 * awaits InitializeAsync before it and DisposeAsync after it, so the tests do not share a
 * BackendFixture object.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Racer.Server.Hosting;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class HealthAndDocumentTests : IAsyncLifetime
{
    private readonly BackendFixture backend = new();

    public Task InitializeAsync() => backend.InitializeAsync();
    public Task DisposeAsync() => backend.DisposeAsync();

    [Fact]
    public async Task The_health_check_answers_503_once_the_store_fails()
    {
        using (var healthy = await backend.Http.GetAsync(BackendRoutes.Health))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal("Healthy", await healthy.Content.ReadAsStringAsync());
        }

        // The database file is replaced under the running server by one that is no database.
        var file = new BackendOptions { DataDirectory = backend.DataDirectory }.DatabaseFile;
        // The -wal and -shm files belong to the old database and must move with it, or SQLite
        // could pair them with the new file.
        foreach (var part in new[] { file, file + "-wal", file + "-shm" }) if (File.Exists(part)) File.Move(part, part + ".moved");
        await File.WriteAllBytesAsync(file, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        // Pooled connections can still hold the moved file open and answer from it; emptying the
        // pools makes the next check open the path anew.
        SqliteConnection.ClearAllPools();

        // The answer is kept a moment (see CachedStoreHealth): the next probe after that finds the broken store.
        HttpResponseMessage failing;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            failing = await backend.Http.GetAsync(BackendRoutes.Health);
            // Past the deadline the loop leaves with the last 200 answer, so the status assert
            // fails instead of the test hanging. The answer that ends the loop is not disposed
            // here, as the using below takes it over.
            if (failing.StatusCode != HttpStatusCode.OK || DateTime.UtcNow > deadline) break;
            failing.Dispose();
            await Task.Delay(50);
        }
        using (failing)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
            Assert.Equal("Unhealthy", await failing.Content.ReadAsStringAsync());
            Assert.Contains("no-store", failing.Headers.CacheControl?.ToString());
        }
    }

    /// <summary>The committed API document; regenerate it with RACER_WRITE_OPENAPI=1 after changing the API.</summary>
    [Fact]
    public async Task The_published_api_document_matches_the_served_one()
    {
        var served = await backend.Http.GetStringAsync(BackendRoutes.OpenApiDocument);
        var path = Path.Combine(RepositoryRoot(), "docs", "openapi.json");
        if (Environment.GetEnvironmentVariable("RACER_WRITE_OPENAPI") == "1") await File.WriteAllTextAsync(path, served.ReplaceLineEndings("\n"));

        Assert.True(File.Exists(path), "docs/openapi.json is missing: run this test with RACER_WRITE_OPENAPI=1");
        var committed = await File.ReadAllTextAsync(path);
        // Line endings are evened out on both sides, so a checkout with CRLF still matches.
        Assert.True(committed.ReplaceLineEndings("\n") == served.ReplaceLineEndings("\n"),
            "docs/openapi.json differs from the API the server serves: run this test with RACER_WRITE_OPENAPI=1 and commit the file.");

        using var doc = JsonDocument.Parse(served);
        var paths = doc.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToHashSet();
        foreach (var route in new[] { BackendRoutes.AuthenticateDevice, BackendRoutes.RefreshSession, BackendRoutes.Account, BackendRoutes.Storage, BackendRoutes.Storage + "/{collection}" })
            Assert.Contains(route, paths);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null at the drive root, which ends the
        // loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racer.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with Racer.slnx) was not found above the test folder.");
    }
}
