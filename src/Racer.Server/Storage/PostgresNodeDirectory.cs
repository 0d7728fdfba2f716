/*
 * Keeps three shared tables: nodes, the rooms they hold and the connections they serve.
 * HeartbeatAsync refreshes a node's row and also sweeps out what dead nodes left behind. Reads of
 * nodes, rooms and presence all test the node's heartbeat, so a silent node's rows vanish from
 * answers before they are deleted. A node needs its heartbeat row first: rooms and presence
 * without one are not found, and the next heartbeat from any node deletes them. Room names are won
 * through ClaimRoomAsync; later updates and removals work only for the node that holds the name.
 */
using Npgsql;

namespace Racer.Server.Storage;

/// <summary>
/// The node directory in the shared PostgreSQL database (tables made by the store's migrations). Times are the
/// database's own clock, so nodes whose clocks differ still agree on which heartbeat is old.
/// </summary>
public sealed class PostgresNodeDirectory : INodeDirectory
{
    // A node is alive while its last heartbeat is younger than three of its own intervals.
    private const string Live = "n.heartbeat_time > now() - n.heartbeat_ms * interval '3 milliseconds'";
    /// <summary>
    /// ReadRoomsAsync reads these by position, so a change here must be made there too. A query
    /// using them must alias rooms as r and nodes as n.
    /// </summary>
    private const string RoomColumns = "r.name, r.node_id, r.scene, r.room_number, r.players, r.max_players, r.open, n.host, n.port";

    private readonly NpgsqlDataSource dataSource;

    public PostgresNodeDirectory(string connectionString) =>
        dataSource = NpgsqlDataSource.Create(PostgresBackendStore.ConnectionSettings(connectionString));

    public bool Shared => true;

    /// <summary>
    /// The interval is stored with the row and sets its timeout: at 10 seconds the node counts as
    /// live for 30 seconds after each call. Its row is deleted only when the heartbeat is older
    /// than both that timeout and one minute, here after 60 seconds. The start time is set on
    /// insert alone, so later heartbeats keep it.
    /// </summary>
    public async Task HeartbeatAsync(RelayNode node, TimeSpan interval)
    {
        await using var c = await dataSource.OpenConnectionAsync();
        // The order matters: expired nodes are deleted before the sweeps of rooms and presence,
        // which look for rows whose node is missing and so catch the ones just orphaned.
        await using var batch = new NpgsqlBatch(c)
        {
            BatchCommands =
            {
                Statement("""
                    INSERT INTO relay_nodes (id, host, port, capacity, heartbeat_ms, heartbeat_time, start_time)
                    VALUES ($1, $2, $3, $4, $5, now(), now())
                    ON CONFLICT (id) DO UPDATE SET host = EXCLUDED.host, port = EXCLUDED.port, capacity = EXCLUDED.capacity,
                        heartbeat_ms = EXCLUDED.heartbeat_ms, heartbeat_time = now()
                    """, node.Id, node.Host, node.Port, node.Capacity, (int)interval.TotalMilliseconds),
                Statement("UPDATE relay_rooms SET update_time = now() WHERE node_id = $1", node.Id),
                // Rows of nodes gone for a minute past their timeout are dropped: a node that stalled for a moment keeps its rows.
                Statement($"""
                    DELETE FROM relay_nodes n WHERE NOT ({Live}) AND n.heartbeat_time < now() - interval '1 minute'
                    """),
                Statement("DELETE FROM relay_rooms r WHERE NOT EXISTS (SELECT 1 FROM relay_nodes n WHERE n.id = r.node_id)"),
                Statement("DELETE FROM presence p WHERE NOT EXISTS (SELECT 1 FROM relay_nodes n WHERE n.id = p.node_id)"),
            },
        };
        await batch.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Takes the node out at once instead of waiting for its timeout; the batch runs as one
    /// transaction, so no reader sees the node half removed.
    /// </summary>
    public async Task RemoveNodeAsync(string nodeId)
    {
        await using var c = await dataSource.OpenConnectionAsync();
        await using var batch = new NpgsqlBatch(c)
        {
            BatchCommands =
            {
                Statement("DELETE FROM relay_rooms WHERE node_id = $1", nodeId),
                Statement("DELETE FROM presence WHERE node_id = $1", nodeId),
                Statement("DELETE FROM relay_nodes WHERE id = $1", nodeId),
            },
        };
        await batch.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Free rooms are the capacity less the node's room rows, open or not: capacity 50 with 12
    /// rooms gives 38. A node with port or capacity 0 is left out here, yet its heartbeat still
    /// keeps its presence rows valid.
    /// </summary>
    public async Task<IReadOnlyList<RelayNode>> ListNodesAsync()
    {
        // count(*) is a bigint, so it is cast to int for GetInt32 below.
        await using var cmd = dataSource.CreateCommand($"""
            SELECT n.id, n.host, n.port, n.capacity, n.capacity - (SELECT count(*) FROM relay_rooms r WHERE r.node_id = n.id)::int
            FROM relay_nodes n WHERE {Live} AND n.port > 0 AND n.capacity > 0 ORDER BY n.id
            """);
        await using var reader = await cmd.ExecuteReaderAsync();
        var nodes = new List<RelayNode>();
        while (await reader.ReadAsync())
            nodes.Add(new RelayNode(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
        return nodes;
    }

    /// <summary>
    /// Answers whether the room now belongs to the asking node. Check and write are one statement,
    /// so when two nodes claim a free name together, the second meets the first one's row and is
    /// judged against it.
    /// </summary>
    public async Task<bool> ClaimRoomAsync(DirectoryRoom room)
    {
        // A name held by a live node stays its; a row of a gone node (or a stale one of this node) is taken over.
        await using var cmd = Command($"""
            INSERT INTO relay_rooms AS r (name, node_id, scene, room_number, players, max_players, open, update_time)
            VALUES ($1, $2, $3, $4, $5, $6, $7, now())
            ON CONFLICT (name) DO UPDATE SET node_id = EXCLUDED.node_id, scene = EXCLUDED.scene, room_number = EXCLUDED.room_number,
                players = EXCLUDED.players, max_players = EXCLUDED.max_players, open = EXCLUDED.open, update_time = now()
            WHERE r.node_id = EXCLUDED.node_id OR NOT EXISTS (SELECT 1 FROM relay_nodes n WHERE n.id = r.node_id AND {Live})
            RETURNING 1
            """, room.Name, room.NodeId, room.Scene, room.RoomNumber, room.Players, room.MaxPlayers, room.Open);
        // RETURNING gives a row only when one was inserted or updated; a name held by another live
        // node gives none, hence null and false.
        return await cmd.ExecuteScalarAsync() is not null;
    }

    /// <summary>
    /// The node id is part of the condition, so a node that lost the name to another changes
    /// nothing. The caller is not told.
    /// </summary>
    public async Task UpdateRoomAsync(DirectoryRoom room)
    {
        await using var cmd = Command("""
            UPDATE relay_rooms SET scene = $3, room_number = $4, players = $5, max_players = $6, open = $7, update_time = now()
            WHERE name = $1 AND node_id = $2
            """, room.Name, room.NodeId, room.Scene, room.RoomNumber, room.Players, room.MaxPlayers, room.Open);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Matches on the holder too, so a former holder cannot delete the room of the node that took
    /// the name over.
    /// </summary>
    public async Task RemoveRoomAsync(string nodeId, string name)
    {
        await using var cmd = Command("DELETE FROM relay_rooms WHERE name = $1 AND node_id = $2", name, nodeId);
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<IReadOnlyList<DirectoryRoom>> ListRoomsAsync()
    {
        await using var cmd = Command($"SELECT {RoomColumns} FROM relay_rooms r JOIN relay_nodes n ON n.id = r.node_id WHERE {Live} ORDER BY r.name");
        return await ReadRoomsAsync(cmd);
    }

    /// <summary>
    /// Answers null both for an unknown name and for a room whose node has gone silent. Names are
    /// unique, so there is at most one row.
    /// </summary>
    public async Task<DirectoryRoom?> FindRoomAsync(string name)
    {
        await using var cmd = Command($"SELECT {RoomColumns} FROM relay_rooms r JOIN relay_nodes n ON n.id = r.node_id WHERE r.name = $1 AND {Live}", name);
        return (await ReadRoomsAsync(cmd)).FirstOrDefault();
    }

    /// <summary>
    /// One row per connection, so a player may have several; a repeated connection id keeps its
    /// first row and time.
    /// </summary>
    public async Task AddPresenceAsync(string connectionId, string userId, string nodeId, string kind)
    {
        await using var cmd = Command("INSERT INTO presence (id, user_id, node_id, kind, since) VALUES ($1, $2, $3, $4, now()) ON CONFLICT (id) DO NOTHING",
            connectionId, userId, nodeId, kind);
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task RemovePresenceAsync(string connectionId)
    {
        await using var cmd = Command("DELETE FROM presence WHERE id = $1", connectionId);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// One connection on a live node is enough. When a node dies, its players turn offline as its
    /// heartbeat times out, even while their rows remain.
    /// </summary>
    public async Task<bool> IsOnlineAsync(string userId)
    {
        await using var cmd = Command($"""
            SELECT EXISTS (SELECT 1 FROM presence p JOIN relay_nodes n ON n.id = p.node_id WHERE p.user_id = $1 AND {Live})
            """, userId);
        return await cmd.ExecuteScalarAsync() is true;
    }

    private static async Task<IReadOnlyList<DirectoryRoom>> ReadRoomsAsync(NpgsqlCommand cmd)
    {
        await using var reader = await cmd.ExecuteReaderAsync();
        var rooms = new List<DirectoryRoom>();
        while (await reader.ReadAsync())
            rooms.Add(new DirectoryRoom(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetBoolean(6), reader.GetString(7), reader.GetInt32(8)));
        return rooms;
    }

    private NpgsqlCommand Command(string sql, params ReadOnlySpan<object> args)
    {
        var cmd = dataSource.CreateCommand(sql);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        return cmd;
    }

    /// <summary>
    /// Each statement in a batch numbers its own parameters from $1. It has no connection of its
    /// own and runs on the batch's.
    /// </summary>
    private static NpgsqlBatchCommand Statement(string sql, params ReadOnlySpan<object> args)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        return cmd;
    }

    public void Dispose() => dataSource.Dispose();
}
