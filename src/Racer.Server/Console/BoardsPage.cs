/*
 * Shows one board's ranking with the newest rejected runs, and lets an operator take a run off the
 * boards. The chosen board and period travel in the query string: Show reads them, writes them
 * into each row's removal form, and Remove sends them back in its redirect. Remove passes the
 * host's write gate, checks the reason, and only then asks the store to act. A successful removal
 * ends in a redirect, so reloading the resulting page repeats a read and not the post.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Racer.Rules.Runs;
using Racer.Server.Competition;
using Racer.Services.Competition;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Boards: one board's ranking in one period with a way to remove a run, and the newest rejected runs with their reasons.</summary>
internal static class BoardsPage
{
    private const int Shown = 100;
    private const int MaxReason = 200;

    public static async Task<IResult> Show(HttpContext c, ConsoleHost host, ICompetitionStore runs, TimeProvider time)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        var now = time.GetUtcNow();
        // The challenge board offered here is the one for the current UTC date, appended after the
        // fixed boards so that boards[0] stays the default.
        var boards = Boards.All().Append(Boards.Challenge(DateOnly.FromDateTime(now.UtcDateTime))).ToList();
        // A missing or unknown board falls back to the first in the list, so the store is asked
        // only for a listed name. The period gets the same treatment and falls back to All.
        string board = c.Request.Query["board"].ToString() is { Length: > 0 } b && boards.Contains(b) ? b : boards[0];
        string period = BoardPeriods.IsName(c.Request.Query["period"].ToString()) ? c.Request.Query["period"].ToString() : CompetitionRoutes.All;
        // The store files rows under a key and not under the period's name: "all", or a key
        // starting with "day:" or "week:" worked out from the current time.
        string key = BoardPeriods.Key(period, now);
        var rows = await runs.ListBoardAsync(board, key, 0, Shown);
        var rejected = await runs.ListRejectedRunsAsync(50);

        var body = new StringBuilder();
        if (c.Request.Query["removed"].ToString() is { Length: > 0 } removed) body.Append(Notice($"Run {removed} is off the boards."));
        body.Append("<form method=\"get\" action=\"/console/boards\" class=\"inline\" id=\"board-choice\"><select name=\"board\" id=\"board\">");
        foreach (var name in boards) body.Append($"<option value=\"{E(name)}\"{(name == board ? " selected" : "")}>{E(name)}</option>");
        body.Append("</select><select name=\"period\" id=\"period\">");
        foreach (var p in BoardPeriods.Names) body.Append($"<option value=\"{p}\"{(p == period ? " selected" : "")}>{p}</option>");
        body.Append("</select><button type=\"submit\" id=\"show-board\">Show</button></form>");
        body.Append($"<h2>{E(board)}, {E(key)}</h2>");
        string back = $"?board={Uri.EscapeDataString(board)}&period={period}";
        // Rank is the index plus one, which holds because the rows were read from offset 0.
        // Achieved is divided by 1000 because Time takes seconds.
        body.Append(Table(["Rank", "Player", "Points", "Raced", "Car", "Run", ""], rows.Select((r, i) => new[]
        {
            (i + 1).ToString(CultureInfo.InvariantCulture),
            $"<a href=\"/console/players/{Uri.EscapeDataString(r.UserId)}\">{E(r.Username.Length > 0 ? r.Username : r.UserId)}</a>",
            r.Score.ToString(CultureInfo.InvariantCulture), E(Time(r.Achieved / 1000)), r.Car.ToString(CultureInfo.InvariantCulture),
            $"<code>{E(r.RunId)}</code>",
            Form($"/console/boards/runs/{Uri.EscapeDataString(r.RunId)}/remove{back}", session,
                $"<input type=\"text\" name=\"reason\" maxlength=\"{MaxReason}\" required placeholder=\"Reason\"><button type=\"submit\" class=\"danger\">Remove</button>",
                "inline"),
        }), "board-rows"));
        body.Append("<h2>Rejected runs, newest first</h2>");
        // CreateTime is in Unix milliseconds, hence the division. A rejected run may carry a mode
        // outside the known list, so such a mode is shown as its number instead of indexing Modes
        // with it.
        body.Append(Table(["Sent", "Player", "Board", "Map", "Mode", "Car", "Reason"], rejected.Select(r => new[]
        {
            E(Time(r.CreateTime / 1000)), $"<a href=\"/console/players/{Uri.EscapeDataString(r.UserId)}\"><code>{E(r.UserId)}</code></a>", E(r.Board), E(r.Map),
            E(r.Mode >= 0 && r.Mode < Boards.Modes.Count ? Boards.Modes[r.Mode] : r.Mode.ToString(CultureInfo.InvariantCulture)),
            r.Car.ToString(CultureInfo.InvariantCulture), E(r.Reason),
        }), "rejected"));
        return ConsolePage.Show("Boards", body.ToString(), session);
    }

    public static async Task<IResult> Remove(HttpContext c, ConsoleHost host, ICompetitionStore runs, CompetitionService competition, string id)
    {
        // WriteAsync gives either a refusal or both a session and a form, so the null-forgiving
        // uses below hold once the refusal has been returned.
        var (session, form, refusal) = await host.WriteAsync(c);
        if (refusal is not null) return refusal;
        string reason = form!["reason"].ToString().Trim();
        // The input's required and maxlength attributes bind only the browser, so the length is
        // checked again after trimming: 200 characters pass, while 201 or nothing but spaces
        // answer 400.
        if (reason.Length is 0 or > MaxReason)
            return ConsolePage.Show("Boards", Notice($"Removing a run needs a reason of 1 to {MaxReason} characters; nothing was changed.", bad: true), session,
                StatusCodes.Status400BadRequest);
        // The audit entry goes in with the removal so that the store can write both in one
        // transaction. A run already removed is no longer accepted, so a repeated post ends in the
        // 404.
        if (!await runs.RemoveRunAsync(id, host.Entry(session!.Operator, "remove run", id, reason)))
            return ConsolePage.Show("Boards", Notice($"There is no accepted run {id}; nothing was changed.", bad: true), session, StatusCodes.Status404NotFound);
        competition.Forget();
        host.Log.LogInformation("{Operator} removed run {Run} from the boards.", session.Operator, id);
        // Both values are passed on as received, since Show validates them again. Escaping keeps
        // an ampersand inside a value from starting another parameter.
        string board = c.Request.Query["board"].ToString(), period = c.Request.Query["period"].ToString();
        return Results.Redirect($"/console/boards?board={Uri.EscapeDataString(board)}&period={Uri.EscapeDataString(period)}&removed={Uri.EscapeDataString(id)}");
    }
}
