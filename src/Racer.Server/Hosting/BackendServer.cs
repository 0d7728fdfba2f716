using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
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
    private const string RequestLogCategory = "Microsoft.AspNetCore.Hosting.Diagnostics";
    private const string HostLogCategory = "Microsoft.Extensions.Hosting.Internal.Host";
    private const string HealthLogCategory = "Microsoft.Extensions.Diagnostics.HealthChecks.DefaultHealthCheckService";

    /// <summary>
    /// Builds the app from <paramref name="settings"/> (configuration keys, as <see cref="ServerCommandLine"/> reads them;
    /// they win over the environment and appsettings.json). An embedded one (<paramref name="embedded"/>) logs into <paramref name="logs"/> when given and
    /// leaves quit signals to its host; a standalone one logs to the console and stops on Ctrl+C or SIGTERM.
    /// </summary>
    public static WebApplication Build(IReadOnlyDictionary<string, string?> settings, Action<BackendOptions>? configure = null,
        TimeProvider? time = null, ILoggerFactory? logs = null, bool embedded = false, Action<RelayOptions>? configureRelay = null,
        Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("RACER_").AddInMemoryCollection(settings);
        var options = SettingsBinding.Bind<BackendOptions>(builder.Configuration, BackendOptions.Section);
        configure?.Invoke(options);
        if (options.Problem() is { } badOption) throw new BackendSettingsException(badOption);
        var relayOptions = SettingsBinding.Bind<RelayOptions>(builder.Configuration, RelayOptions.Section);
        configureRelay?.Invoke(relayOptions);
        if (relayOptions.Problem() is { } badRelay) throw new BackendSettingsException(badRelay);
        ServerCommandLine.CheckUrls(builder.Configuration["urls"]);
        if (DataFolder.Problem(options.DataDirectory) is { } badFolder) throw new BackendSettingsException(badFolder);

        var rules = LoadRules(options.ContentDirectory);

        builder.Logging.ClearProviders();
        if (logs is not null) builder.Logging.AddProvider(new ForwardingLoggerProvider(logs));
        else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // This category logs each request (below the level above anyway) and a start failure that is thrown as well. With
        // it off, the host no longer starts an activity and a logging scope for every request; setting its level in the
        // configuration brings both back.
        if (builder.Configuration[$"Logging:LogLevel:{RequestLogCategory}"] is null) builder.Logging.AddFilter(RequestLogCategory, LogLevel.None);
        // The host logs a failed start with its stack trace and throws it too; the caller says it in one line.
        if (builder.Configuration[$"Logging:LogLevel:{HostLogCategory}"] is null) builder.Logging.AddFilter(HostLogCategory, LogLevel.None);
        // A failing health check logs on every probe; the store's status logs an outage once.
        if (builder.Configuration[$"Logging:LogLevel:{HealthLogCategory}"] is null) builder.Logging.AddFilter(HealthLogCategory, LogLevel.None);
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
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(sp => (Competition.ICompetitionStore)sp.GetRequiredService<IBackendStore>());
        builder.Services.AddSingleton(sp => new Competition.CompetitionService(sp.GetRequiredService<Competition.ICompetitionStore>(),
            sp.GetRequiredService<IBackendStore>(), rules, sp.GetRequiredService<TimeProvider>(), options.ChallengeRewardCoins,
            sp.GetRequiredService<ILogger<Competition.CompetitionService>>()));
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        if (embedded) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Services.AddSingleton(sp => BackendStores.Open(options.Store, options.DatabaseFile, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<IOperatorStore>(sp => sp.GetRequiredService<IBackendStore>());
        var sessionKey = SessionKeySource.Load(options.SessionKeyFile, options.DataDirectory, sharedStore: !BackendStores.IsSqlite(options.Store));
        builder.Services.AddSingleton(sp => new SessionSigner(sessionKey, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(new ServerKeyCheck(options.ServerKey));
        builder.Services.AddSingleton<NodeIdentity>();
        // The directory's tables come with the store's migrations, so the store is opened first.
        builder.Services.AddSingleton<INodeDirectory>(sp =>
        {
            sp.GetRequiredService<IBackendStore>();
            return BackendStores.IsSqlite(options.Store) ? new LocalNodeDirectory() : new PostgresNodeDirectory(options.Store);
        });
        builder.Services.AddSingleton<PresenceTracker>();
        // Events go where the accounts are: the node's own file with SQLite, the shared database with PostgreSQL (whose
        // migrations, run by the store, make the table).
        builder.Services.AddSingleton<IEventStore>(sp =>
        {
            var clock = sp.GetRequiredService<TimeProvider>();
            if (BackendStores.IsSqlite(options.Store)) return new EventStore(options.DatabaseFile, clock);
            sp.GetRequiredService<IBackendStore>();
            return new PostgresEventStore(options.Store, clock);
        });
        builder.Services.AddSingleton<StoreStatus>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<StoreStatus>());
        builder.Services.AddExceptionHandler<StoreOutageHandler>();
        builder.Services.AddSingleton<EventQuota>();
        builder.Services.AddSingleton<EventRetention>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<EventRetention>());
        builder.Services.AddSingleton<Outbox>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Outbox>());
        builder.Services.AddSingleton<SocketLimiter>();
        builder.Services.AddSingleton<SessionFilter>();
        builder.Services.AddRelay(relayOptions);
        services?.Invoke(builder.Services);
        // After the relay, so the node announces a relay that already listens, and leaves before it stops.
        builder.Services.AddHostedService<NodeHeartbeat>();
        var operatorKey = string.IsNullOrWhiteSpace(options.OperatorKeyHash) ? null
            : OperatorKey.Parse(options.OperatorKeyHash, out var badHash) ?? throw new BackendSettingsException(badHash!);
        builder.Services.AddSingleton<ConsoleSessions>();
        builder.Services.AddSingleton<SignInThrottle>();
        builder.Services.AddSingleton(sp => new ConsoleHost(operatorKey, sp.GetRequiredService<ConsoleSessions>(), sp.GetRequiredService<SignInThrottle>(),
            sp.GetRequiredService<IOperatorStore>(), sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ILogger<ConsoleHost>>()));

        var app = builder.Build();
        IBackendStore store;
        try
        {
            store = app.Services.GetRequiredService<IBackendStore>();
            // The event store too (with SQLite the node's own file), so its tables are made now, not by whichever request comes first.
            app.Services.GetRequiredService<IEventStore>();
        }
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

        // A store outage answered 503 is logged once by the store's status, not once per request here.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            SuppressDiagnosticsCallback = c => c.ExceptionHandledBy == ExceptionHandledType.ExceptionHandlerService,
        });
        app.UseStatusCodePages();
        // Only the socket address takes WebSockets; other requests skip the middleware's per-request handshake feature.
        app.UseWhen(c => c.Request.Path.StartsWithSegments(BackendRoutes.Socket, StringComparison.OrdinalIgnoreCase),
            socket => socket.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) }));
        app.MapOpenApi(BackendRoutes.OpenApiDocument);
        app.MapHealthApi().MapAuthApi().MapAccountApi().MapStorageApi().MapSocketApi().MapEventsApi().MapRunsApi().MapLeaderboardsApi()
            .MapConsoleApi();
        return app;
    }

    private static Racer.Rules.RuleContent LoadRules(string? folder)
    {
        try { return Racer.Rules.RuleContent.Load(string.IsNullOrEmpty(folder) ? Racer.Rules.ContentFolder.Find() : folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new BackendSettingsException($"The game content (Backend:ContentDirectory) cannot be read: {e.Message}");
        }
    }
}
