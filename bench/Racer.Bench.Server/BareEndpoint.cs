using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Racer.Services.Backend;

namespace Racer.Bench.Server;

/// <summary>
/// The bench's yardstick: an ASP.NET Core minimal API with one GET endpoint that answers a small JSON object, doing
/// nothing else. Runs as a child process of the bench, on the same CPUs a backend node gets.
/// </summary>
public static class BareEndpoint
{
    public const string Path = "/bare";

    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet(Path, () => TypedResults.Ok(new BareAnswer(true)));
        // Takes a storage write's body and drops it: the bench's write load measured against nothing.
        app.MapPut(BackendRoutes.Storage, async (HttpRequest request) =>
        {
            await request.Body.CopyToAsync(Stream.Null);
            return TypedResults.Ok(new BareAnswer(true));
        });
        await app.RunAsync();
        return 0;
    }
}

public sealed record BareAnswer(bool Ok);
