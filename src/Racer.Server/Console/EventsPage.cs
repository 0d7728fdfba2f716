/*
 * Draws daily event counts as a stacked SVG chart, repeats them in a table, and lists crash
 * reports with expandable stacks. Show works out the first day of the window and gives it to both
 * the store query and Chart, so the two start at the same UTC midnight. Chart then walks the days
 * by index and finds each day's counts by its yyyy-MM-dd text, the form the store's Day values
 * must have to appear as bars.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Racer.Server.Storage;
using Racer.Services.Reporting;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Events: a chart of the events received per kind and day, and the newest crash reports with their stacks.</summary>
internal static class EventsPage
{
    private const int Days = 14;
    private const int MaxCrashes = 50;
    private const int Colours = 6;

    public static IResult Show(HttpContext c, ConsoleHost host, IEventStore events, TimeProvider time)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        var today = time.GetUtcNow().UtcDateTime.Date;
        // Today is one of the 14 days, so the window starts 13 days back: on the 20th it begins
        // with the 7th.
        var first = today.AddDays(-(Days - 1));
        var counts = events.CountsByDay(new DateTimeOffset(first, TimeSpan.Zero).ToUnixTimeMilliseconds());
        var crashes = events.Newest(EventKinds.Crash, MaxCrashes);

        var body = new StringBuilder($"<h2>Events received per day, the last {Days} days (UTC)</h2>");
        body.Append(Chart(first, counts));
        body.Append(Table(["Day", "Kind", "Events"], counts.OrderByDescending(x => x.Day).ThenBy(x => x.Kind, StringComparer.Ordinal)
            .Select(x => new[] { E(x.Day), E(x.Kind), x.Count.ToString(CultureInfo.InvariantCulture) }), "event-counts"));
        body.Append($"<h2>Crash reports, newest first</h2>");
        // A crash report may lack any of these data keys; the lookup then gives null, which E
        // turns into empty text. The log block is left out altogether when there is no log.
        body.Append(Table(["Received", "Player", "Version", "Exception"], crashes.Select(x => new[]
        {
            E(Time(x.Received / 1000)),
            $"<a href=\"/console/players/{Uri.EscapeDataString(x.UserId)}\"><code>{E(x.UserId)}</code></a>",
            E(x.Event.Data.GetValueOrDefault("version")),
            $"<details><summary>{E(x.Event.Data.GetValueOrDefault("exception"))}: {E(x.Event.Data.GetValueOrDefault("message"))}</summary>" +
            $"<pre>{E(x.Event.Data.GetValueOrDefault("stack"))}</pre>" +
            (x.Event.Data.GetValueOrDefault("log") is { Length: > 0 } log ? $"<p>The last log lines:</p><pre>{E(log)}</pre>" : "") + "</details>",
        }), "crashes"));
        return ConsolePage.Show("Events", body.ToString(), session);
    }

    // Stacked bars, one a day, drawn on the server as SVG: no script and nothing fetched.
    private static string Chart(DateTime first, IReadOnlyList<(string Day, string Kind, long Count)> counts)
    {
        const int width = 960, height = 260, left = 40, bottom = 30, top = 10;
        var kinds = counts.Select(x => x.Kind).Distinct().Order(StringComparer.Ordinal).ToList();
        var byDay = counts.GroupBy(x => x.Day).ToDictionary(g => g.Key, g => g.ToList());
        // The highest day total sets the scale. DefaultIfEmpty keeps Max from throwing when there
        // are no counts, and the floor of 1 keeps the divisor below above zero.
        long most = Math.Max(1, byDay.Values.Select(d => d.Sum(x => x.Count)).DefaultIfEmpty(0).Max());
        // The cast avoids integer division. A day gets (960 - 40 - 10) / 14 = 65 units of width,
        // and the tallest bar 260 - 30 - 10 = 220 of height.
        double slot = (width - left - 10) / (double)Days, plot = height - bottom - top;
        var svg = new StringBuilder($"<svg class=\"chart\" id=\"events-chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"Events per day\">");
        svg.Append(Inv($"<text x=\"4\" y=\"{top + 10}\">{most}</text><text x=\"4\" y=\"{height - bottom}\">0</text>"));
        // Goes through the days and not the data, so a day without events still gets its place and
        // label.
        for (int d = 0; d < Days; d++)
        {
            string day = first.AddDays(d).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            double x = left + d * slot, y = height - bottom;
            foreach (var entry in byDay.GetValueOrDefault(day) ?? [])
            {
                // With a highest total of 7, an entry of 7 is 220 high and one of 3 about 94.3.
                // SVG's y grows downwards and a rect is placed by its top edge, so y moves up from
                // the baseline before drawing, and the next kind stacks on top.
                double h = entry.Count * plot / most;
                y -= h;
                // Four units are left free on either side, so a bar is 57 wide. The class number
                // wraps after six kinds, giving the seventh k0 again; the legend uses the same
                // index.
                svg.Append(Inv($"<rect class=\"k{kinds.IndexOf(entry.Kind) % Colours}\" x=\"{x + 4:0.#}\" y=\"{y:0.#}\" width=\"{slot - 8:0.#}\" height=\"{h:0.#}\">"));
                svg.Append($"<title>{E(day)} {E(entry.Kind)}: {entry.Count}</title></rect>");
            }
            svg.Append(Inv($"<text x=\"{x + slot / 2:0.#}\" y=\"{height - 10}\" text-anchor=\"middle\">{day[5..]}</text>"));
        }
        svg.Append("</svg><div class=\"legend\">");
        for (int i = 0; i < kinds.Count; i++) svg.Append($"<span><span class=\"swatch k{i % Colours}\"></span>{E(kinds[i])}</span>");
        if (kinds.Count == 0) svg.Append("<span>No events in these days.</span>");
        return svg.Append("</div>").ToString();
    }

    /// <summary>
    /// Under a culture with a decimal comma, 94.3 would be written as 94,3, which SVG does not read
    /// as one number.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
