using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Relay: this node's relay as it runs now, with its live rooms and their players.</summary>
internal static class RelayPage
{
    public static async Task<IResult> Show(HttpContext c, ConsoleHost host, RelayServer relay)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        RelaySnapshot snap;
        try { snap = await relay.SnapshotAsync(); }
        catch (TimeoutException) { return ConsolePage.Show("Relay", Notice("The relay did not answer within 5 seconds.", bad: true), session, StatusCodes.Status503ServiceUnavailable); }
        string N(long n) => n.ToString(CultureInfo.InvariantCulture);

        var body = new StringBuilder("<h2>Nodes</h2>");
        body.Append(Table(["Node", "Relay", "Version", "Connected", "In the lobby", "Rooms", "Dropped packets", "Forwarded transforms"],
        [[
            E(Environment.MachineName) + " (this server)",
            snap.Running ? $"UDP {E(snap.Address)}:{snap.Port}" : "<span class=\"banned\">not running</span>",
            E(ServerCommandLine.Version), N(snap.ConnectedPeers), N(snap.LobbyPlayers), N(snap.Rooms.Count), N(snap.DroppedPackets), N(snap.ForwardedTransforms),
        ]], "nodes"));
        body.Append("<h2>Live rooms</h2>");
        body.Append(Table(["Room", "Scene", "Players", "State"], snap.Rooms.Select(r => new[]
        {
            E(r.Name), E(r.Scene), E(string.Join(", ", r.Players)),
            E(r.RaceStarted ? (r.Practice ? "practice race" : "racing") : r.Open ? "waiting" + (r.Visible ? "" : " (hidden)") : "closed"),
        }), "rooms"));
        return ConsolePage.Show("Relay", body.ToString(), session);
    }
}
