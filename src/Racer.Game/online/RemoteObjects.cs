using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>Makes and removes the objects another client spawned through the relay.</summary>
internal static class RemoteObjects
{
    public static void Spawn(RelaySpawn spawn)
    {
        if (NetworkViews.Find(spawn.ViewId) is not null) return;
        if (Race.VX_GamePlayHandler.Instance is null) return;
        if (NetworkTemplates.Find(spawn.Resource) is not { } template)
        {
            Log.Warning("The room spawned '{Resource}', which this game does not know; it is not shown.", spawn.Resource);
            return;
        }
        // Built from the plain template: the other player's car never takes this player's stored upgrades or paint.
        var networked = NetworkTemplates.Networked(template, spawn.ViewId, spawn.Owner, mine: false, spawn.Resource);
        bool traffic = spawn.Resource.StartsWith(RelayWire.TrafficCarFolder, StringComparison.Ordinal);
        var parent = traffic ? Racer.Kits.Racing.VX_TrafficPooling.Instance?.container?.Transform : null;
        var obj = SceneObject.Instantiate(networked, spawn.Position, spawn.Rotation, parent);
        obj.GetComponent<NetworkView>()!.Receive(Racer.Engine.Timing.Time.RealTimeSinceStartup, spawn.Position, spawn.Rotation, default);
        // A pool car waits hidden until its owner brings it into the traffic.
        if (traffic) obj.SetActive(false);
    }

    public static void Despawn(int viewId)
    {
        if (NetworkViews.Find(viewId) is { } view) SceneObject.Destroy(view.Object);
    }
}
