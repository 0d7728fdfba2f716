/*
 * Renders the newest audit entries as a table for a signed-in operator and redirects anyone else
 * to the sign-in page. ConsolePage.Table writes cells as they come, so the row projection encodes
 * the text of an entry before wrapping it in code or pre tags.
 */
using Microsoft.AspNetCore.Http;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Audit log: every operator action, newest first.</summary>
internal static class AuditPage
{
    private const int Shown = 200;

    public static async Task<IResult> Show(HttpContext c, ConsoleHost host)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        var entries = await host.Operators.ListAuditAsync(Shown);
        string body = $"<p>The newest {Shown} entries; the table operator_audit keeps them all.</p>" +
            Table(["Time", "Operator", "Action", "Target", "Detail"],
                entries.Select(e => new[] { E(Time(e.Time)), E(e.Operator), E(e.Action), $"<code>{E(e.Target)}</code>", e.Detail.Length == 0 ? "" : $"<pre>{E(e.Detail)}</pre>" }), "audit");
        return ConsolePage.Show("Audit log", body, session);
    }
}
