/*
 * Draws the console's player search and account pages, and bans players or lifts their bans.
 * Search and Player only read, and send a browser without a session to sign-in. Ban and Unban
 * change data, so they first go through ConsoleHost.WriteAsync, which yields either a refusal to
 * return or the session and form to work with. Search results link to the account page, whose form
 * posts to Ban or Unban; a successful change redirects back there with a done value that picks the
 * notice.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Racer.Server.Relay;
using Racer.Server.Storage;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Players: search by name or id, a player's account, devices and stored records, and banning.</summary>
internal static class PlayersPages
{
    /// <summary>
    /// Also the count at which Search says that there may be more matches.
    /// </summary>
    private const int MaxResults = 50;
    private const int MaxObjects = 200;
    /// <summary>
    /// Applied twice: as the input's maxlength in the browser, and again in Ban, since a post need
    /// not come from that input.
    /// </summary>
    private const int MaxReason = 200;

    /// <summary>
    /// A missing or blank q becomes an empty string and still goes to the store, so the page draws
    /// its form and table on a first visit too.
    /// </summary>
    public static async Task<IResult> Search(HttpContext c, ConsoleHost host)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        string query = c.Request.Query["q"].ToString().Trim();
        // Cut after the trim, so blanks at the ends do not use up the limit: 130 characters of
        // which 2 are leading blanks keep the other 128.
        if (query.Length > 128) query = query[..128];
        var users = await host.Operators.SearchUsersAsync(query, MaxResults);
        var body = new StringBuilder("<form method=\"get\" action=\"/console/players\" class=\"inline\" id=\"search\">");
        body.Append($"<input type=\"search\" name=\"q\" id=\"q\" value=\"{E(query)}\" placeholder=\"Username or player id\">");
        body.Append("<button type=\"submit\" id=\"search-button\">Search</button></form>");
        body.Append(Table(["Username", "Player id", "Created"],
            users.Select(u => new[] { $"<a href=\"/console/players/{Uri.EscapeDataString(u.Id)}\">{E(u.Username)}</a>", $"<code>{E(u.Id)}</code>", E(Time(u.CreateTime)) }),
            "players"));
        // A full result is the only sign of further matches: 49 rows show no note, while 50 do,
        // even when exactly 50 match.
        if (users.Count == MaxResults) body.Append($"<p>The first {MaxResults} matches; narrow the search for others.</p>");
        return Show("Players", body.ToString(), session);
    }

    /// <summary>
    /// The id comes from the request, so the user is looked up first and an unknown id ends in a
    /// 404 page before bans, devices or records are read.
    /// </summary>
    public static async Task<IResult> Player(HttpContext c, ConsoleHost host, IBackendStore store, string id)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        var user = await store.FindUserAsync(id);
        if (user is null) return Show("Players", Notice($"There is no player {id}.", bad: true), session, StatusCodes.Status404NotFound);
        var ban = await host.Operators.FindBanAsync(id);
        var devices = await store.ListDevicesAsync(id);
        var objects = await host.Operators.ListUserObjectsAsync(id, MaxObjects);
        // Escaped because the id becomes one segment of the path; the forms below add /ban or
        // /unban to it.
        string action = $"/console/players/{Uri.EscapeDataString(id)}";

        var body = new StringBuilder();
        // The query value only picks the wording; the status and the form below follow the ban
        // read from the store.
        if (c.Request.Query["done"].ToString() is { Length: > 0 } done) body.Append(Notice(done == "banned" ? "The player is banned." : "The ban is lifted."));
        body.Append("<div class=\"card\"><dl>");
        body.Append($"<dt>Username</dt><dd id=\"username\">{E(user.Username)}</dd><dt>Player id</dt><dd><code>{E(user.Id)}</code></dd>");
        body.Append($"<dt>Display name</dt><dd>{E(user.DisplayName)}</dd><dt>Language</dt><dd>{E(user.LangTag)}</dd>");
        body.Append($"<dt>Location</dt><dd>{E(user.Location)}</dd><dt>Time zone</dt><dd>{E(user.Timezone)}</dd>");
        body.Append($"<dt>Created</dt><dd>{E(Time(user.CreateTime))}</dd><dt>Updated</dt><dd>{E(Time(user.UpdateTime))}</dd>");
        body.Append(ban is null
            ? "<dt>Status</dt><dd id=\"status\">In good standing</dd>"
            : $"<dt>Status</dt><dd id=\"status\" class=\"banned\">Banned {E(Time(ban.CreateTime))} by {E(ban.BannedBy)}: {E(ban.Reason)}</dd>");
        body.Append("</dl></div>");
        // Chosen by the same ban value as the status row, so the page offers either banning or
        // lifting, in step with the status it shows.
        body.Append(ban is null
            ? Form(action + "/ban", session, $"<input type=\"text\" name=\"reason\" id=\"reason\" maxlength=\"{MaxReason}\" required placeholder=\"Reason (shown in the audit log)\">" +
                "<button type=\"submit\" class=\"danger\" id=\"ban-button\">Ban</button>", "inline", "ban")
            : Form(action + "/unban", session, "<button type=\"submit\" id=\"unban-button\">Lift the ban</button>", "inline", "unban"));

        body.Append("<h2>Devices</h2>");
        body.Append(Table(["Device id"], devices.Select(d => new[] { $"<code>{E(d)}</code>" }), "devices"));
        body.Append("<h2>Profile records</h2>");
        body.Append(Table(["Collection", "Key", "Value", "Read", "Write", "Updated"], objects.Select(o => new[]
        {
            E(o.Collection), E(o.Key), $"<pre>{E(o.Value)}</pre>", o.PermissionRead.ToString(System.Globalization.CultureInfo.InvariantCulture),
            o.PermissionWrite.ToString(System.Globalization.CultureInfo.InvariantCulture), E(Time(o.UpdateTime)),
        }), "records"));
        return Show("Players", body.ToString(), session);
    }

    /// <summary>
    /// The checks run in the order write refusal, reason, player, and each failure returns before
    /// the relay is touched, so a player is disconnected only once the ban is stored.
    /// </summary>
    public static async Task<IResult> Ban(HttpContext c, ConsoleHost host, RelayServer relay, string id)
    {
        var (session, form, refusal) = await host.WriteAsync(c);
        if (refusal is not null) return refusal;
        // Trimmed before it is measured, so a reason of blanks alone has length 0 and is refused;
        // 200 characters pass, 201 do not.
        string reason = form!["reason"].ToString().Trim();
        if (reason.Length is 0 or > MaxReason)
            return Show("Players", Notice($"A ban needs a reason of 1 to {MaxReason} characters; nothing was changed.", bad: true), session, StatusCodes.Status400BadRequest);
        var ban = new PlayerBan(id, reason, session!.Operator, host.Now);
        // The audit entry is handed over in the same call as the ban; false is answered as an
        // unknown player.
        if (!await host.Operators.BanAsync(ban, host.Entry(session.Operator, "ban", id, reason)))
            return Show("Players", Notice($"There is no player {id}.", bad: true), session, StatusCodes.Status404NotFound);
        // A player racing online right now is let go too; the relay refuses them from now on.
        relay.Disconnect(id);
        host.Log.LogInformation("{Operator} banned player {Player}.", session.Operator, id);
        // Redirecting after the post makes a reload of the resulting page repeat a read, not the
        // ban.
        return Results.Redirect($"/console/players/{Uri.EscapeDataString(id)}?done=banned");
    }

    public static async Task<IResult> Unban(HttpContext c, ConsoleHost host, string id)
    {
        // Lifting a ban needs no form field, so the form is discarded, but the request must still
        // pass WriteAsync.
        var (session, _, refusal) = await host.WriteAsync(c);
        if (refusal is not null) return refusal;
        // False means there was no ban to lift, for example because another operator was quicker,
        // and gives a 409 page.
        if (!await host.Operators.UnbanAsync(id, host.Entry(session!.Operator, "unban", id)))
            return Show("Players", Notice("That player is not banned; nothing was changed.", bad: true), session, StatusCodes.Status409Conflict);
        host.Log.LogInformation("{Operator} lifted the ban of player {Player}.", session.Operator, id);
        return Results.Redirect($"/console/players/{Uri.EscapeDataString(id)}?done=unbanned");
    }
}
