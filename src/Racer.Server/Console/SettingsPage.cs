/*
 * Shows the stored app settings in a text editor and stores what the operator posts back. Show and
 * Save both end in Editor, except that a successful Save redirects to Show with the new version in
 * the query. AppSettingsObject does the reading, checking and storing; it rejects an edit by
 * throwing InvalidDataException, which Save turns into the same editor with the reason.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;
using Racer.Server.Operators;
using Racer.Server.Storage;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>App settings: the stored object, edited with the rules of the settings command; a refused edit stores nothing.</summary>
internal static class SettingsPage
{
    public static async Task<IResult> Show(HttpContext c, ConsoleHost host, IBackendStore store)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        var current = await AppSettingsObject.GetAsync(store);
        string notice = c.Request.Query["saved"].ToString() is { Length: > 0 } version ? Notice($"Stored; the settings' version is now {version}.") : "";
        // With nothing stored the editor opens empty and the null version makes it say so.
        return Editor(session, notice, current is null ? "" : Pretty(current.Value), current?.Version, StatusCodes.Status200OK);
    }

    public static async Task<IResult> Save(HttpContext c, ConsoleHost host, IBackendStore store, IOptions<BackendOptions> options)
    {
        var (session, form, refusal) = await host.WriteAsync(c);
        if (refusal is not null) return refusal;
        string json = form!["settings"].ToString();
        try
        {
            // Throws before the audit and log lines below, so a rejected edit leaves no entry
            // there claiming that settings were stored.
            var ack = await AppSettingsObject.SetAsync(store, json, options.Value.MaxObjectBytes);
            await host.AuditAsync(session!, "settings", $"{AppSettingsObject.Collection}/{AppSettingsObject.Key}", json.Trim());
            host.Log.LogInformation("{Operator} stored new app settings, version {Version}.", session!.Operator, ack.Version);
            return Results.Redirect($"/console/settings?saved={Uri.EscapeDataString(ack.Version)}");
        }
        catch (InvalidDataException e)
        {
            // The version is read again because the stored settings still stand, while the editor
            // gets back the text as posted, so the operator can correct it without retyping.
            var current = await AppSettingsObject.GetAsync(store);
            return Editor(session!, Notice($"Not stored: {e.Message}", bad: true), json, current?.Version, StatusCodes.Status400BadRequest);
        }
    }

    /// <summary>
    /// The json is shown as given: Show indents it beforehand, Save passes the operator's own text.
    /// The version describes what is stored, which after a refusal is not the text in the box.
    /// </summary>
    private static IResult Editor(ConsoleSession session, string notice, string json, string? version, int status)
    {
        string body = notice +
            "<p>Every game client reads these when it connects: the store links, the minimum versions (empty or numbers such as 1.2.3) and whether " +
            "online multiplayer is offered.</p>" +
            (version is null ? Notice("No app settings are stored yet.", bad: true) : $"<p>Stored version <code id=\"settings-version\">{E(version)}</code>.</p>") +
            Form("/console/settings", session, $"<textarea name=\"settings\" id=\"settings\" spellcheck=\"false\">{E(json)}</textarea>" +
                "<p><button type=\"submit\" id=\"save-settings\">Store the settings</button></p>", id: "settings-form");
        return ConsolePage.Show("App settings", body, session, status);
    }

    /// <summary>
    /// Only changes the layout for display. Text that does not parse is returned unchanged, so it
    /// can still be opened and corrected in the editor.
    /// </summary>
    private static string Pretty(string json)
    {
        try
        {
            // RootElement reads from the document's memory, so the text must be produced before
            // the document is disposed on return.
            using var doc = JsonDocument.Parse(json);
            return JsonSerializer.Serialize(doc.RootElement, new JsonSerializerOptions { WriteIndented = true });
        }
        catch (JsonException)
        {
            return json;
        }
    }
}
