using Racer.Engine.Numbers;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>The per-car keys of the roof lights, which the other garage items' keys do not cover.</summary>
internal static class GarageKeys
{
    /// <summary>Car key + "SelectedSiren": the roof light fitted, -1 none.</summary>
    public const string SelectedSiren = CarKeys.SelectedSiren;

    /// <summary>Car key + "Siren" + index: that roof light is owned for this car.</summary>
    public static string OwnedSiren(string carKey, int siren) => carKey + "Siren" + GameMath.Text(siren);
}
