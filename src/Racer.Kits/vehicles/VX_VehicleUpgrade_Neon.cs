using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>Marks the object that carries a car's underglow; the neon manager owns the choice of colour.</summary>
public sealed class VX_VehicleUpgrade_Neon : Component
{
}
