/*
 * Maps the console's addresses to their page handlers in one route group. A filter on the group
 * runs before each handler, sets the response headers and answers 404 while the console is off.
 * The filter checks no session: handlers such as AuditPage.Show and BoardsPage.Remove do that
 * through ConsoleHost, so a new route needs its own check.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Racer.Server.Console;

/// <summary>
/// The operator console at /console/: server-rendered pages with no script, every asset served from here. Off (every
/// address answers 404) unless an operator key hash is configured.
/// </summary>
public static class ConsoleApi
{
    /// <summary>
    /// Must match the embedded resource's manifest name exactly; otherwise
    /// GetManifestResourceStream returns null, which the null-forgiving operator below does not
    /// catch.
    /// </summary>
    private const string Stylesheet = "Racer.Server.Console.console.css";

    public static IEndpointRouteBuilder MapConsoleApi(this IEndpointRouteBuilder app)
    {
        var host = app.ServiceProvider.GetRequiredService<ConsoleHost>();
        var console = app.MapGroup(ConsoleHost.Path).ExcludeFromDescription().AddEndpointFilter(async (context, next) =>
        {
            // Headers are set before the handler runs because they cannot change once the body has
            // started, and before the Enabled test so that the 404 carries them too. The policy's
            // style-src allows no inline styles, so pages style themselves through classes.
            var response = context.HttpContext.Response;
            // Nothing from elsewhere, no framing, no caching of operator pages, no referrer leaving the console.
            response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            response.Headers.XContentTypeOptions = "nosniff";
            response.Headers.XFrameOptions = "DENY";
            response.Headers["Referrer-Policy"] = "no-referrer";
            response.Headers.CacheControl = "no-store";
            if (!host.Enabled)
                return Results.Text("The operator console is off: no operator key is configured (Backend:OperatorKeyHash).", "text/plain", statusCode: StatusCodes.Status404NotFound);
            return await next(context);
        });
        console.MapGet("/", (HttpContext c) => Results.Redirect(host.SessionOf(c) is null ? "/console/sign-in" : "/console/players"));
        console.MapGet("/console.css", () => Results.Stream(typeof(ConsoleApi).Assembly.GetManifestResourceStream(Stylesheet)!, "text/css; charset=utf-8"));
        console.MapGet("/sign-in", SignInPages.Form);
        // The post routes opt out of the framework's anti-forgery check; the console has its own
        // form token, which ConsoleHost.WriteAsync compares with the session's.
        console.MapPost("/sign-in", SignInPages.SignIn).DisableAntiforgery();
        console.MapPost("/sign-out", SignInPages.SignOut).DisableAntiforgery();
        console.MapGet("/players", PlayersPages.Search);
        console.MapGet("/players/{id}", PlayersPages.Player);
        console.MapPost("/players/{id}/ban", PlayersPages.Ban).DisableAntiforgery();
        console.MapPost("/players/{id}/unban", PlayersPages.Unban).DisableAntiforgery();
        console.MapGet("/events", EventsPage.Show);
        console.MapGet("/settings", SettingsPage.Show);
        console.MapPost("/settings", SettingsPage.Save).DisableAntiforgery();
        console.MapGet("/boards", BoardsPage.Show);
        console.MapPost("/boards/runs/{id}/remove", BoardsPage.Remove).DisableAntiforgery();
        console.MapGet("/relay", RelayPage.Show);
        console.MapGet("/audit", AuditPage.Show);
        return app;
    }
}
