using Racer.Services.Realtime;

namespace Racer.Server.Relay;

/// <summary>A room of at most two players, its properties, buffered calls, spawned objects and race.</summary>
public sealed class RelayRoom(string name, Dictionary<string, object> properties)
{
    public string Name { get; } = name;
    public Dictionary<string, object> Properties { get; } = properties;
    public bool Open { get; set; } = true;
    public bool Visible { get; set; } = true;
    public int MaxPlayers => RelayWire.MaxPlayersPerRoom;

    /// <summary>Players by actor number, in joining order.</summary>
    public List<RelayActor> Actors { get; } = new();
    public int MasterActor { get; set; }
    public int NextActorNumber { get; set; } = 1;

    /// <summary>Buffered calls with their sender, replayed to a client that joins later.</summary>
    public List<(int Sender, byte[] Packet)> Buffered { get; } = new();

    public Dictionary<int, NetworkedView> Views { get; } = new();

    /// <summary>The master has loaded the race scene for the room.</summary>
    public bool RaceStarted { get; set; }

    /// <summary>The race has its result; no second one is taken.</summary>
    public bool RaceDecided { get; set; }

    public bool IsFull => Actors.Count >= MaxPlayers;

    /// <summary>Players who asked for another race since the last one was decided.</summary>
    public HashSet<int> Rematch { get; } = new();

    /// <summary>The room's "bots" property: the host may race a bot when it is alone.</summary>
    public bool Bots => Properties.TryGetValue("bots", out var b) && b is true;

    /// <summary>The race was started by the host alone against its bot: a practice race, recorded nowhere.</summary>
    public bool Practice { get; set; }

    public NetworkedView? BotCar
    {
        get
        {
            foreach (var v in Views.Values) if (v.IsBotCar) return v;
            return null;
        }
    }

    /// <summary>
    /// The room's "minDistance" property: metres each race car must cover before a lead can win; none (0) by default,
    /// so a lead wins from the start.
    /// </summary>
    public float MinDistance => Properties.TryGetValue(RelayWire.MinDistanceProperty, out var m) && m is int metres && metres > 0 ? metres : 0f;

    public string Scene => Properties.TryGetValue("scene", out var s) && s is string text ? text : "";

    public RelayActor? Find(int actorNumber)
    {
        foreach (var a in Actors) if (a.ActorNumber == actorNumber) return a;
        return null;
    }

    public RelayActor? Other(RelayActor actor)
    {
        foreach (var a in Actors) if (a != actor) return a;
        return null;
    }

    /// <summary>The player car of the actor, once spawned.</summary>
    public NetworkedView? CarOf(int actorNumber)
    {
        foreach (var v in Views.Values) if (v.Owner == actorNumber && v.IsPlayerCar) return v;
        return null;
    }

    public int ViewCount(int actorNumber)
    {
        int n = 0;
        foreach (var v in Views.Values) if (v.Owner == actorNumber) n++;
        return n;
    }
}
