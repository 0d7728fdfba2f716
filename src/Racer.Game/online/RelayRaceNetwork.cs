using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Platform;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>The race's view of the relay: the room, spawning the local car, the announcements and leaving.</summary>
public sealed class RelayRaceNetwork(RelayClient client) : IRaceNetwork
{
    /// <summary>Real seconds between two win claims while the relay has not answered.</summary>
    public const float ClaimInterval = 0.5f;

    private double lastClaim = double.NegativeInfinity;

    public bool IsConnectedAndReady => client.IsConnectedAndReady;
    public bool InRoom => client.InRoom;
    public int LocalActorNumber => client.ActorNumber;

    public SceneObject? Spawn(string resourcePath, Vector3 position, Quaternion rotation, int group)
    {
        if (!client.InRoom) return null;
        if (NetworkTemplates.Find(resourcePath) is not { } template)
        {
            Log.Error("There is no networked resource '{Resource}'.", resourcePath);
            return null;
        }
        int id = client.AllocateViewId();
        var obj = SceneObject.Instantiate(NetworkTemplates.Networked(template, id, client.ActorNumber, mine: true, resourcePath), position, rotation);
        client.Spawn(id, resourcePath, position, rotation, (byte)Math.Clamp(group, 0, 255));
        return obj;
    }

    /// <summary>Makes the traffic pool's cars networked objects of this client, under the pool's container.</summary>
    public SceneObject NetworkedTrafficCar(Template template, Transform container)
    {
        var obj = Spawn(RelayWire.TrafficCarFolder + template.Name, Vector3.Zero, Quaternion.Identity, 0)
                  ?? SceneObject.Instantiate(template, container);
        obj.Transform.SetParent(container);
        return obj;
    }

    public void AnnounceSpawned(INetworkIdentity car) =>
        client.Call(RelayWire.HandlerViewId, RelayWire.SpawnedRpc, RelayTarget.Others, true, car.ViewId);

    /// <summary>Claims the win; the relay checks it against its own view of the race and tells both players.</summary>
    public void AnnounceWon(INetworkIdentity winner)
    {
        double now = Racer.Engine.Timing.Time.RealTimeSinceStartup;
        if (now - lastClaim < ClaimInterval) return;
        lastClaim = now;
        client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, winner.ViewId);
    }

    public void LeaveRoom() => client.LeaveRoom();

    public float MinDistance =>
        client.Room?.Properties.GetValueOrDefault(RelayWire.MinDistanceProperty) is int metres && metres > 0 ? metres : 0f;
}
