using System.Numerics;
using Racer.Services.Realtime;

namespace Racer.Server.Tests.Relay;

/// <summary>A connected relay client and everything it has heard.</summary>
public sealed class TestPlayer
{
    private ushort sequence;

    public TestPlayer(RelayClient client, string userId, string username)
    {
        Client = client;
        UserId = userId;
        Username = username;
        client.RoomListUpdated += list => RoomUpdates.AddRange(list);
        client.CallReceived += c => Calls.Add(c);
        client.Spawned += s => Spawns.Add(s);
        client.TransformReceived += t => Transforms.Add(t);
        client.PlayerPropertiesChanged += (p, changes) => PropertyChanges.Add((p.ActorNumber, changes.Keys.ToArray()));
        client.RoomPropertiesChanged += changes => RoomPropertyChanges.Add(changes.Keys.ToArray());
        client.MasterChanged += m => MasterChanges.Add(m);
        client.JoinFailed += f => Failures.Add(f);
        client.CreateFailed += f => Failures.Add(f);
        client.RaceResult += (won, wins, losses) => Results.Add((won, wins, losses));
        client.LeftRoom += () => LeftRooms++;
    }

    public RelayClient Client { get; }

    /// <summary>The backend session the player connected with.</summary>
    public Racer.Services.Backend.BackendSession? Session { get; init; }
    public string UserId { get; }
    public string Username { get; }
    public List<RelayRoomInfo> RoomUpdates { get; } = new();
    public List<RelayCall> Calls { get; } = new();
    public List<RelaySpawn> Spawns { get; } = new();
    public List<TransformState> Transforms { get; } = new();
    public List<(int Actor, string[] Keys)> PropertyChanges { get; } = new();
    public List<string[]> RoomPropertyChanges { get; } = new();
    public List<int> MasterChanges { get; } = new();
    public List<RelayFailure> Failures { get; } = new();
    public List<(bool Won, int Wins, int Losses)> Results { get; } = new();
    public int LeftRooms { get; private set; }

    public IEnumerable<RelayCall> Wins => Calls.Where(c => c.Name == RelayWire.WonRpc);

    public int SpawnCar(string car = "Car0")
    {
        int id = Client.AllocateViewId();
        Client.Spawn(id, RelayWire.PlayerCarFolder + car, Vector3.Zero, Quaternion.Identity, 0);
        return id;
    }

    public void Move(int viewId, float z) =>
        Client.SendTransform(new TransformState(viewId, ++sequence, new Vector3(0, 0, z), Quaternion.Identity, Vector3.Zero));
}
