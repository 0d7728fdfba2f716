using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Api;
using Racer.Server.Console;
using Racer.Server.Operators;
using Racer.Server.Realtime;
using Racer.Server.Relay;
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
        ["--relay-port"] = "Relay:Port",
    };

    private const string RequestLogCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";

    /// <summary>
    /// Builds the app. An embedded one (<paramref name="embedded"/>) logs into <paramref name="logs"/> when given and
    /// leaves quit signals to its host; a standalone one logs to the console and stops on Ctrl+C or SIGTERM.
    /// </summary>
    public static WebApplication Build(string[] args, Action<BackendOptions>? configure = null, TimeProvider? time = null,
        ILoggerFactory? logs = null, bool embedded = false)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("RACER_").AddCommandLine(args, Switches);
        BackendOptions options;
        try { options = builder.Configuration.GetSection(BackendOptions.Section).Get<BackendOptions>() ?? new BackendOptions(); }
        catch (InvalidOperationException e) { throw new BackendSettingsException($"A Backend setting has a value of the wrong form: {e.Message}"); }
        configure?.Invoke(options);
        Validate(options);
        ServerCommandLine.CheckUrls(builder.Configuration["urls"]);
        if (DataFolder.Problem(options.DataDirectory) is { } badFolder) throw new BackendSettingsException(badFolder);

        builder.Logging.ClearProviders();
        if (logs is not null) builder.Logging.AddProvider(new ForwardingLoggerProvider(logs));
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // This category logs each request (below the level above anyway) and a start failure that is thrown as well. With
        // it off, the host no longer starts an activity and a logging scope for every request; setting its level in the
        // configuration brings both back.
        if (builder.Configuration[$"Logging:LogLevel:{RequestLogCategory}"] is null) builder.Logging.AddFilter(RequestLogCategory, LogLevel.None);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        builder.Services.ConfigureHttpJsonOptions(j =>
        {
            j.SerializerOptions.PropertyNamingPolicy = BackendWire.Json.PropertyNamingPolicy;
            j.SerializerOptions.DefaultIgnoreCondition = BackendWire.Json.DefaultIgnoreCondition;
        });
        builder.Services.AddProblemDetails();
        builder.Services.AddOpenApi(o => o.AddDocumentTransformer((doc, _, _) =>
        {
            doc.Info.Title = "Racer game backend";
            doc.Info.Version = "v1";
            // The document is the same whichever address it is fetched from.
            doc.Servers = [];
            return Task.CompletedTask;
        }));
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        if (embedded) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Services.AddSingleton(sp => BackendStores.Open(options.Store, options.DatabaseFile, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => (IOperatorStore)sp.GetRequiredService<IBackendStore>());
        var sessionKey = SessionKeySource.Load(options.SessionKeyFile, options.DataDirectory, sharedStore: !BackendStores.IsSqlite(options.Store));
        builder.Services.AddSingleton(sp => new SessionSigner(sessionKey, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(new ServerKeyCheck(options.ServerKey));
        builder.Services.AddSingleton<PresenceTracker>();
        builder.Services.AddSingleton(sp => new EventStore(options.DatabaseFile, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<SocketLimiter>();
        builder.Services.AddSingleton<SessionFilter>();
        builder.Services.AddRelay(builder.Configuration);
        var operatorKey = string.IsNullOrWhiteSpace(options.OperatorKeyHash) ? null
            : OperatorKey.Parse(options.OperatorKeyHash, out var badHash) ?? throw new BackendSettingsException(badHash!);
        builder.Services.AddSingleton<ConsoleSessions>();
        builder.Services.AddSingleton<SignInThrottle>();
        builder.Services.AddSingleton(sp => new ConsoleHost(operatorKey, sp.GetRequiredService<ConsoleSessions>(), sp.GetRequiredService<SignInThrottle>(),
            sp.GetRequiredService<IOperatorStore>(), sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<ConsoleHost>>()));

        var app = builder.Build();
        IBackendStore store;
        try { store = app.Services.GetRequiredService<IBackendStore>(); }
        catch (Exception e) when (e is DbException or InvalidDataException)
        {
            throw new IOException($"The store ({BackendStores.Describe(options.Store, options.DatabaseFile)}) cannot be opened: {e.Message}", e);
        }
        bool seeded;
        try { seeded = AppSettingsObject.SeedAsync(store, options.SeedFile, options.MaxObjectBytes).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new BackendSettingsException($"The app settings seed {options.SeedFile} was not stored: {e.Message}");
        }
        app.Logger.LogInformation("Storage: {Store}.", BackendStores.Describe(options.Store, options.DatabaseFile));
        if (operatorKey is not null) app.Logger.LogInformation("The operator console is on at /console/.");
        if (seeded) app.Logger.LogInformation("Stored the first app settings from {Source}.", options.SeedFile ?? "the built-in seed");

        app.UseExceptionHandler();
        app.UseStatusCodePages();
        // Only the socket address takes WebSockets; other requests skip the middleware's per-request handshake feature.
        app.UseWhen(c => c.Request.Path.StartsWithSegments(BackendRoutes.Socket, StringComparison.OrdinalIgnoreCase),
            socket => socket.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) }));
        app.MapOpenApi(BackendRoutes.OpenApiDocument);
        app.MapHealthApi().MapAuthApi().MapAccountApi().MapStorageApi().MapSocketApi().MapEventsApi().MapConsoleApi();
        return app;
    }

    private static void Validate(BackendOptions o)
    {
        if (BackendStores.Check(o.Store) is { } badStore) throw new BackendSettingsException(badStore);
        if (string.IsNullOrEmpty(o.ServerKey)) throw new BackendSettingsException("The server key (--server-key, Backend:ServerKey) must not be empty.");
        if (o.SessionLifetime <= TimeSpan.Zero || o.RefreshLifetime < o.SessionLifetime)
            throw new BackendSettingsException("Backend:SessionLifetime must be positive and no longer than Backend:RefreshLifetime.");
        if (o.MaxObjectBytes < 2 || o.MaxRequestBytes < o.MaxObjectBytes || o.MaxObjectsPerWrite < 1)
            throw new BackendSettingsException("Backend size limits must be positive, and a request must fit at least one object.");
        if (o.MaxSocketsPerUser < 1) throw new BackendSettingsException("Backend:MaxSocketsPerUser must be at least 1.");
    }
}
