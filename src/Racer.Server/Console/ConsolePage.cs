/*
 * Builds the console's HTML as strings: Table, Form and Notice make fragments, and Show wraps them
 * in the shared layout. Titles, headers, notices and form actions are encoded here. The body,
 * table cells and a form's inner markup are inserted unchanged, so callers must run any text in
 * them through E first.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Racer.Server.Console;

/// <summary>The console's pages: one layout with the navigation, and the small pieces every page is made of. All text is encoded.</summary>
internal static class ConsolePage
{
    /// <summary>
    /// Show marks a link as current when its name equals the page title, so renaming a section here
    /// means changing the title its page passes too.
    /// </summary>
    private static readonly (string Path, string Name)[] Sections =
    [
        ("/console/players", "Players"), ("/console/events", "Events"), ("/console/settings", "App settings"), ("/console/boards", "Boards"),
        ("/console/relay", "Relay"), ("/console/audit", "Audit log"),
    ];

    /// <summary>
    /// Null becomes empty text, so optional values such as a run's reason can be passed directly.
    /// Quotes are encoded as well, which lets the result stand inside a quoted attribute.
    /// </summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>
    /// A null session leaves out the navigation and the sign-out button, whose form needs the
    /// session's token; WriteAsync uses this for its signed-out answer.
    /// </summary>
    public static IResult Show(string title, string body, ConsoleSession? session, int status = StatusCodes.Status200OK)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        html.Append($"<title>{E(title)} · Racer console</title><link rel=\"stylesheet\" href=\"/console/console.css\"></head><body>");
        html.Append("<header><span class=\"brand\">Racer console</span>");
        if (session is not null)
        {
            html.Append("<nav>");
            foreach (var (path, name) in Sections) html.Append($"<a href=\"{path}\"{(name == title ? " class=\"here\"" : "")}>{E(name)}</a>");
            html.Append("</nav>");
            html.Append(Form("/console/sign-out", session, "<button type=\"submit\" class=\"quiet\" id=\"sign-out\">Sign out</button>", "sign-out"));
        }
        html.Append($"</header><main><h1>{E(title)}</h1>{body}</main></body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>A form that posts with the session's anti-forgery token.</summary>
    public static string Form(string action, ConsoleSession session, string inner, string? cssClass = null, string? id = null) =>
        $"<form method=\"post\" action=\"{E(action)}\"{(cssClass is null ? "" : $" class=\"{cssClass}\"")}{(id is null ? "" : $" id=\"{id}\"")}>" +
        $"<input type=\"hidden\" name=\"{ConsoleHost.TokenField}\" value=\"{E(session.FormToken)}\">{inner}</form>";

    public static string Notice(string text, bool bad = false) => $"<p class=\"notice{(bad ? " bad" : "")}\" role=\"status\">{E(text)}</p>";

    /// <summary>
    /// Takes seconds, so callers holding milliseconds divide by 1000 first. A value such as
    /// 1,700,000,000,000 passed undivided lies beyond the range FromUnixTimeSeconds accepts and
    /// throws.
    /// </summary>
    public static string Time(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public static string Table(IEnumerable<string> headers, IEnumerable<IEnumerable<string>> rows, string? id = null)
    {
        var html = new StringBuilder($"<table{(id is null ? "" : $" id=\"{id}\"")}><thead><tr>");
        foreach (var h in headers) html.Append($"<th>{E(h)}</th>");
        html.Append("</tr></thead><tbody>");
        // Counting while writing lets a lazy row sequence be enumerated just once and still shows
        // whether the placeholder row is needed.
        int n = 0;
        foreach (var row in rows)
        {
            n++;
            html.Append("<tr>");
            foreach (var cell in row) html.Append($"<td>{cell}</td>");
            html.Append("</tr>");
        }
        if (n == 0) html.Append($"<tr><td colspan=\"{headers.Count()}\" class=\"empty\">Nothing here.</td></tr>");
        return html.Append("</tbody></table>").ToString();
    }
}
