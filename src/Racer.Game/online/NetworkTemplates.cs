using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>The loadable resources of networked objects: "Lumen Player Vehicles/" + car, "Lumen Traffic Vehicles/" + traffic car.</summary>
internal static class NetworkTemplates
{
    /// <summary>The template a resource path names, or null.</summary>
    public static Template? Find(string resource)
    {
        var folder = resource.StartsWith(RelayWire.PlayerCarFolder, StringComparison.Ordinal) ? RelayWire.PlayerCarFolder
            : resource.StartsWith(RelayWire.BotCarFolder, StringComparison.Ordinal) ? RelayWire.BotCarFolder : null;
        if (folder is not null)
        {
            VX_PlayerCars.State.CarBuilder ??= RaceCars.Build;
            var name = resource[folder.Length..];
            return VX_PlayerCars.Instance?.cars.FirstOrDefault(c => c.playerCar?.Name == name)?.playerCar;
        }
        if (resource.StartsWith(RelayWire.TrafficCarFolder, StringComparison.Ordinal))
        {
            var name = resource[RelayWire.TrafficCarFolder.Length..];
            return TrafficModelFactory.Templates().FirstOrDefault(t => t.Name == name);
        }
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> that carries its network view from the start. Only this player's own
    /// race car restores the stored appearance: the other player's car and the bot keep the car's plain look, since
    /// the stored paint, wheels and neon are this player's.
    /// </summary>
    public static Template Networked(Template template, int viewId, int owner, bool mine, string resource) =>
        new(template.Name, o =>
        {
            template.Build(o);
            o.AddComponent<NetworkView>().Set(viewId, owner, mine, resource);
            if (mine && resource.StartsWith(RelayWire.PlayerCarFolder, StringComparison.Ordinal)) return;
            foreach (var applier in o.GetComponentsInChildren<VX_ModApplier>(includeInactive: true)) applier.Enabled = false;
        });
}
