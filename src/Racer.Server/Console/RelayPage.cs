/*
 * Draws one read-only page from two sources: a snapshot of this node's relay and, when the node
 * directory is shared, the nodes and rooms listed there. The snapshot comes first, and a timeout
 * ends the request with a 503 page, so the directory is read only after the local relay has
 * answered.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Racer.Server.Hosting;
using Racer.Server.Realtime;
using Racer.Server.Relay;
using Racer.Server.Storage;
using static Racer.Server.Console.ConsolePage;

namespace Racer.Server.Console;

/// <summary>Relay: this node's relay as it runs now, with its live rooms and their players.</summary>
internal static class RelayPage
{
    public static async Task<IResult> Show(HttpContext c, ConsoleHost host, RelayServer relay, INodeDirectory directory, NodeIdentity node)
    {
        var session = host.SessionOf(c);
        if (session is null) return Results.Redirect("/console/sign-in");
        RelaySnapshot snap;
        try { snap = await relay.SnapshotAsync(); }
        catch (TimeoutException) { return ConsolePage.Show("Relay", Notice("The relay did not answer within 5 seconds.", bad: true), session, StatusCodes.Status503ServiceUnavailable); }
        // Formats with invariant digits whatever the server's culture; taking long lets int counts
        // such as Rooms.Count through as well.
        string N(long n) => n.ToString(CultureInfo.InvariantCulture);

        var body = new StringBuilder("<h2>This node</h2>");
        body.Append(Table(["Node", "Relay", "Version", "Connected", "In the lobby", "Rooms", "Dropped packets", "Forwarded transforms"],
        [[
            $"{E(Environment.MachineName)} <code>{E(node.Id[..8])}</code>",
            snap.Running ? $"UDP {E(snap.Address)}:{snap.Port}" : "<span class=\"banned\">not running</span>",
            E(ServerCommandLine.Version), N(snap.ConnectedPeers), N(snap.LobbyPlayers), N(snap.Rooms.Count), N(snap.DroppedPackets), N(snap.ForwardedTransforms),
        ]], "nodes"));
        body.Append("<h2>Live rooms</h2>");
        // The state is decided in order: a started race is "practice race" or "racing" even if the
        // room is open, then an open room is "waiting", and the rest are "closed". Visible matters
        // only while waiting, so an open, invisible room reads "waiting (hidden)".
        body.Append(Table(["Room", "Scene", "Players", "State"], snap.Rooms.Select(r => new[]
        {
            E(r.Name), E(r.Scene), E(string.Join(", ", r.Players)),
            E(r.RaceStarted ? (r.Practice ? "practice race" : "racing") : r.Open ? "waiting" + (r.Visible ? "" : " (hidden)") : "closed"),
        }), "rooms"));
        if (directory.Shared)
        {
            // Nodes on one database: every live node and every room they hold, as the directory has them.
            var nodes = await directory.ListNodesAsync();
            // Nodes and rooms come from separate calls, so a change between them can list a room
            // whose node is not in the other table.
            var rooms = await directory.ListRoomsAsync();
            body.Append("<h2>Every node on the database</h2>");
            // Ids are cut to 8 characters for display, with Math.Min because a range past the end
            // of a string throws. This node is recognised by its whole id, not the cut one.
            body.Append(Table(["Node", "Relay", "Room capacity", "Free rooms"], nodes.Select(n => new[]
            {
                $"<code>{E(n.Id[..Math.Min(8, n.Id.Length)])}</code>" + (n.Id == node.Id ? " (this node)" : ""), E($"{n.Host}:{n.Port}"), N(n.Capacity), N(n.FreeRooms),
            }), "all-nodes"));
            body.Append("<h2>Rooms on every node</h2>");
            body.Append(Table(["Room", "Node", "Scene", "Players", "Open"], rooms.Select(r => new[]
            {
                E(r.Name), $"<code>{E(r.NodeId[..Math.Min(8, r.NodeId.Length)])}</code>", E(r.Scene), E($"{r.Players} / {r.MaxPlayers}"), r.Open ? "yes" : "no",
            }), "all-rooms"));
        }
        return ConsolePage.Show("Relay", body.ToString(), session);
    }
}
