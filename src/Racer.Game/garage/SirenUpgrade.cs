using Racer.Engine.Core;
using Racer.Game.Race;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>Tells the race a roof light is fitted, so the horn button sounds the siren.</summary>
internal sealed class SirenUpgrade : Component, ISirenUpgrade
{
    private VX_VehicleUpgrade_SirenManager? manager;

    public bool SirenActive => (manager ??= Object.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>(includeInactive: true)) is { Fitted: true };
}
