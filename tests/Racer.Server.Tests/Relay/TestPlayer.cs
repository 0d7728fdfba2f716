/*
 * Wraps a relay client for tests and records what its events report, so that a test can act and
 * later ask what was heard. The constructor subscribes to the events, and the lists then grow for
 * the object's whole life without being cleared. Tests therefore compare counts, search by view id
 * or look at the last entry. SpawnCar, Move and DriveTo send a car's life in that order, and
 * DriveTo relies on the position Move last stored.
 */
using System.Numerics;
using Racer.Services.Realtime;

namespace Racer.Server.Tests.Relay;

/// <summary>A connected relay client and everything it has heard.</summary>
public sealed class TestPlayer
{
    /// <summary>
    /// One counter serves all the cars of this player and is raised before use, so the first pose
    /// sent has number 1.
    /// </summary>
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
        // Keeps the names of the changed properties, not their values; the present values are read
        // from the client.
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

    /// <summary>
    /// The filter runs afresh on each enumeration, so a wait that counts it sees calls that arrived
    /// since. It includes claims by any sender.
    /// </summary>
    public IEnumerable<RelayCall> Wins => Calls.Where(c => c.Name == RelayWire.WonRpc);

    /// <summary>
    /// The car starts at the origin, which agrees with the 0 that DriveTo assumes for a car not yet
    /// moved.
    /// </summary>
    public int SpawnCar(string car = "Car0")
    {
        int id = Client.AllocateViewId();
        Client.Spawn(id, RelayWire.PlayerCarFolder + car, Vector3.Zero, Quaternion.Identity, 0);
        return id;
    }

    private readonly Dictionary<int, float> driven = new();

    /// <summary>
    /// Sends one pose at once, however far the jump; speed only fills in the reported velocity. Use
    /// DriveTo where the motion must look real.
    /// </summary>
    public void Move(int viewId, float z, float speed = 0f, float x = 0f)
    {
        driven[viewId] = z;
        Client.SendTransform(new TransformState(viewId, ++sequence, new Vector3(x, 0, z), Quaternion.Identity, new Vector3(0, 0, speed)));
    }

    /// <summary>
    /// Drives a car from where this player last put it to <paramref name="z"/> as a real car would: a pose every 1/30 s
    /// at <paramref name="speed"/> m/s (180 km/h by default, which every car reaches), polling everyone meanwhile.
    /// </summary>
    public void DriveTo(int viewId, float z, TestPlayer[] everyone, float speed = 50f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // If the car is already at z the loop is not entered and no pose is sent.
        float from = driven.GetValueOrDefault(viewId), sign = MathF.Sign(z - from), at = from;
        while (at != z)
        {
            Thread.Sleep(30);
            // The position follows elapsed time, not the number of steps, so a late wake-up leaves
            // the speed unchanged. From 0 to 110 at 50 m/s it is 50 after one second and is held
            // at 110 from 2.2 seconds on, which ends the loop.
            at = from + sign * MathF.Min(MathF.Abs(z - from), speed * (float)watch.Elapsed.TotalSeconds);
            Move(viewId, at, sign * speed);
            foreach (var p in everyone) p.Client.Poll();
        }
    }
}
