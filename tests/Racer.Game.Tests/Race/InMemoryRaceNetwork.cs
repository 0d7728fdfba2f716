using System.Numerics;
using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

/// <summary>
/// A room held in memory: spawning makes a local car with a network identity, and a win announcement runs
/// on this client at once, as the real service does for calls that include the sender.
/// </summary>
public sealed class InMemoryRaceNetwork : IRaceNetwork
{
    private int nextViewId = 1001;

    public bool IsConnectedAndReady { get; set; } = true;
    public bool InRoom { get; set; } = true;
    public int LocalActorNumber { get; set; } = 1;
    public List<string> Spawned { get; } = new();
    public List<int> AnnouncedSpawns { get; } = new();
    public List<int> AnnouncedWins { get; } = new();
    public int LeaveCount { get; private set; }

    public SceneObject? Spawn(string resourcePath, Vector3 position, Quaternion rotation, int group)
    {
        Spawned.Add(resourcePath);
        const string folder = "Lumen Player Vehicles/";
        var name = resourcePath.StartsWith(folder, StringComparison.Ordinal) ? resourcePath[folder.Length..] : resourcePath;
        var car = VX_PlayerCars.Instance?.cars.FirstOrDefault(c => c.CarName == name)?.playerCar;
        return car is null ? null : Networked(car, position, rotation, mine: true);
    }

    /// <summary>A car of the other client in the same world, moved by the test.</summary>
    public VX_PlayerHandler AddOpponent(Vector3 position)
    {
        var car = VX_PlayerCars.Instance!.cars[0].playerCar!;
        return Networked(car, position, Quaternion.Identity, mine: false).GetComponent<VX_PlayerHandler>()!;
    }

    // The identity is part of the spawned object from the start, as with a networked template.
    private SceneObject Networked(Template car, Vector3 position, Quaternion rotation, bool mine)
    {
        int id = nextViewId++;
        var networked = new Template(car.Name, o =>
        {
            car.Build(o);
            o.AddComponent<NetworkIdentity>().Set(id, mine);
        });
        return SceneObject.Instantiate(networked, position, rotation);
    }

    public void AnnounceSpawned(INetworkIdentity car) => AnnouncedSpawns.Add(car.ViewId);

    public void AnnounceWon(INetworkIdentity winner)
    {
        AnnouncedWins.Add(winner.ViewId);
        VX_GamePlayHandler.Instance?.player?.GameOver();
        RaceNetwork.RaisePlayerWon(winner.ViewId);
    }

    public void LeaveRoom()
    {
        LeaveCount++;
        InRoom = false;
    }

    public sealed class NetworkIdentity : Component, INetworkIdentity
    {
        public int ViewId { get; private set; }
        public bool IsMine { get; private set; }

        public void Set(int viewId, bool mine)
        {
            ViewId = viewId;
            IsMine = mine;
        }
    }
}
