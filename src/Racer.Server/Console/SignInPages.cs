/*
 * Exchanges the operator key for a console session and ends that session again. SignInForm issues
 * a fresh token in both a cookie and a hidden field; SignIn then checks the token, the throttle
 * and the key in that order, and each failure draws a new form with its own status code. Only
 * after all three does it start a session and set its cookie, which SignOut later removes.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Signing in with the operator key (throttled per address) and signing out.</summary>
internal static class SignInPages
{
    /// <summary>
    /// A form left open longer loses its cookie in the browser, so posting it gives the 403 answer
    /// and a new form.
    /// </summary>
    private static readonly TimeSpan SignInFormLifetime = TimeSpan.FromMinutes(30);

    public static IResult Form(HttpContext c, ConsoleHost host)
    {
        if (host.SessionOf(c) is not null) return Results.Redirect("/console/players");
        return SignInForm(c, null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> SignIn(HttpContext c, ConsoleHost host)
    {
        string address = ConsoleHost.Address(c);
        var form = await ConsoleHost.FormOf(c);
        // Before a session exists, the form's token must match the one set in a cookie with the form.
        if (form is null || !ConsoleHost.TokensMatch(form[ConsoleHost.TokenField].ToString(), c.Request.Cookies[ConsoleHost.SignInCookie] ?? ""))
            return SignInForm(c, "The form's anti-forgery token is missing or wrong. Try again.", StatusCodes.Status403Forbidden);
        // Asked before the key is checked, and a refusal here returns without calling Failed, so
        // attempts made while waiting do not lengthen the wait.
        if (host.Throttle.Wait(address) is { } wait)
        {
            host.Log.LogWarning("A console sign-in from {Address} was refused: too many wrong keys.", address);
            // Rounded up, so 14 minutes 10 seconds reads 15, and the last seconds read 1 instead
            // of 0.
            return SignInForm(c, $"Too many wrong keys from this address. Try again in {Math.Ceiling(wait.TotalMinutes):0} minutes.",
                StatusCodes.Status429TooManyRequests);
        }
        string key = form["key"].ToString();
        // The length tests come first, so an empty or oversized key skips the slow derivation in
        // Matches but still counts as a failure. A configured key is required here.
        if (key.Length == 0 || key.Length > 1024 || !host.Key!.Matches(key))
        {
            // The fifth failure still gets the 401 answer below; the next attempt is the first to
            // get 429.
            host.Throttle.Failed(address);
            await host.Operators.AddAuditAsync(host.Entry($"console from {address}", "sign-in refused", ""));
            host.Log.LogWarning("A console sign-in from {Address} gave a wrong key.", address);
            return SignInForm(c, "That is not the operator key.", StatusCodes.Status401Unauthorized);
        }
        host.Throttle.Succeeded(address);
        var session = host.Sessions.Start(address);
        c.Response.Cookies.Append(ConsoleHost.SessionCookie, session.Id, ConsoleHost.Cookie(c, ConsoleSessions.IdleLifetime));
        // The form's token has served its purpose once the session exists.
        c.Response.Cookies.Delete(ConsoleHost.SignInCookie, ConsoleHost.Cookie(c, TimeSpan.Zero));
        await host.AuditAsync(session, "sign-in", "");
        host.Log.LogInformation("An operator signed in to the console ({Operator}).", session.Operator);
        return Results.Redirect("/console/players", preserveMethod: false);
    }

    public static async Task<IResult> SignOut(HttpContext c, ConsoleHost host)
    {
        var (session, _, refusal) = await host.WriteAsync(c);
        if (refusal is not null) return refusal;
        host.Sessions.End(session!.Id);
        c.Response.Cookies.Delete(ConsoleHost.SessionCookie, ConsoleHost.Cookie(c, TimeSpan.Zero));
        // The local session object still names the operator for the audit entry after the session
        // has ended.
        await host.AuditAsync(session, "sign-out", "");
        return Results.Redirect("/console/sign-in");
    }

    private static IResult SignInForm(HttpContext c, string? problem, int status)
    {
        // Each form drawn replaces the cookie, so the newest form is the one whose hidden token
        // matches.
        string token = ConsoleSessions.NewSecret();
        c.Response.Cookies.Append(ConsoleHost.SignInCookie, token, ConsoleHost.Cookie(c, SignInFormLifetime));
        string body = "<div class=\"sign-in card\">" + (problem is null ? "" : Notice(problem, bad: true)) +
            "<form method=\"post\" action=\"/console/sign-in\" id=\"sign-in\">" +
            $"<input type=\"hidden\" name=\"{ConsoleHost.TokenField}\" value=\"{E(token)}\">" +
            "<label for=\"key\">Operator key</label><input type=\"password\" id=\"key\" name=\"key\" autocomplete=\"current-password\" autofocus required>" +
            "<button type=\"submit\" id=\"sign-in-button\">Sign in</button></form></div>";
        return Show("Sign in", body, null, status);
    }
}
