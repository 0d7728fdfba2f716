using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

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
        await app.RunAsync();
        return 0;
    }
}

public sealed record BareAnswer(bool Ok);
