using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Api;
using Racer.Server.Operators;
using Racer.Server.Realtime;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Hosting;

/// <summary>Builds the game backend: configuration, services and the API areas.</summary>
public static class BackendServer
{
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--data"] = "Backend:DataDirectory",
        ["--server-key"] = "Backend:ServerKey",
        ["--seed"] = "Backend:SeedFile",
        ["--store"] = "Backend:Store",
        ["--session-key-file"] = "Backend:SessionKeyFile",
    };

    public static WebApplication Build(string[] args, Action<BackendOptions>? configure = null, TimeProvider? time = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("RACER_").AddCommandLine(args, Switches);
        var options = builder.Configuration.GetSection(BackendOptions.Section).Get<BackendOptions>() ?? new BackendOptions();
        configure?.Invoke(options);
        Validate(options);

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        builder.Services.ConfigureHttpJsonOptions(j =>
        {
            j.SerializerOptions.PropertyNamingPolicy = BackendWire.Json.PropertyNamingPolicy;
            j.SerializerOptions.DefaultIgnoreCondition = BackendWire.Json.DefaultIgnoreCondition;
        });
        builder.Services.AddProblemDetails();
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(sp => BackendStores.Open(options.Store, options.DatabaseFile, sp.GetRequiredService<TimeProvider>()));
        var sessionKey = SessionKeySource.Load(options.SessionKeyFile, options.DataDirectory, sharedStore: !BackendStores.IsSqlite(options.Store));
        builder.Services.AddSingleton(sp => new SessionSigner(sessionKey, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(new ServerKeyCheck(options.ServerKey));
        builder.Services.AddSingleton<PresenceTracker>();
        builder.Services.AddSingleton<SessionFilter>();

        if (BackendStores.IsSqlite(options.Store)) Directory.CreateDirectory(options.DataDirectory);
        var app = builder.Build();
        var store = app.Services.GetRequiredService<IBackendStore>();
        app.Logger.LogInformation("Storage: {Store}.", BackendStores.Describe(options.Store, options.DatabaseFile));
        if (AppSettingsObject.SeedAsync(store, options.SeedFile, options.MaxObjectBytes).GetAwaiter().GetResult())
            app.Logger.LogInformation("Stored the first app settings from {Source}.", options.SeedFile ?? "the built-in seed");

        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.MapHealthApi().MapAuthApi().MapAccountApi().MapStorageApi().MapSocketApi();
        return app;
    }

    private static void Validate(BackendOptions o)
    {
        if (BackendStores.Check(o.Store) is { } badStore) throw new InvalidOperationException(badStore);
        if (string.IsNullOrEmpty(o.ServerKey)) throw new InvalidOperationException("Backend:ServerKey must not be empty.");
        if (o.SessionLifetime <= TimeSpan.Zero || o.RefreshLifetime < o.SessionLifetime)
            throw new InvalidOperationException("Backend:SessionLifetime must be positive and no longer than Backend:RefreshLifetime.");
        if (o.MaxObjectBytes < 2 || o.MaxRequestBytes < o.MaxObjectBytes || o.MaxObjectsPerWrite < 1)
            throw new InvalidOperationException("Backend size limits must be positive, and a request must fit at least one object.");
    }
}
