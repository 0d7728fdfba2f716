using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>What the garage sells and for how much: upgrade levels, paints, neons, decals, spoilers and roof lights.</summary>
internal sealed class GaragePrices
{
    public const string ResourceName = "GaragePrices";

    /// <summary>One item for sale: its name and price in coins.</summary>
    public sealed record Item(string Name, int Price);

    /// <summary>A paint for sale.</summary>
    public sealed record Paint(string Name, Color Color, int Price, SurfaceFinish Finish = SurfaceFinish.Gloss);

    /// <summary>Prices of levels 1 to 5 of each levelled upgrade.</summary>
    public IReadOnlyDictionary<VehicleUpgradeKind, int[]> Levels { get; init; } = new Dictionary<VehicleUpgradeKind, int[]>();
    public int Nitro { get; init; }
    public IReadOnlyList<Paint> Paints { get; init; } = Array.Empty<Paint>();
    public IReadOnlyList<Item> Neons { get; init; } = Array.Empty<Item>();
    public IReadOnlyList<Item> Decals { get; init; } = Array.Empty<Item>();
    public IReadOnlyList<Item> Spoilers { get; init; } = Array.Empty<Item>();
    public IReadOnlyList<Item> Sirens { get; init; } = Array.Empty<Item>();

    /// <summary>The price of the next level of an upgrade at <paramref name="currentLevel"/>, or null at the top.</summary>
    public int? NextLevelPrice(VehicleUpgradeKind kind, int currentLevel)
    {
        if (kind == VehicleUpgradeKind.Nitro) return currentLevel > 0 ? null : Nitro;
        return Levels.TryGetValue(kind, out var prices) && currentLevel >= 0 && currentLevel < prices.Length ? prices[currentLevel] : null;
    }

    /// <summary>The list registered in the running world's resources.</summary>
    public static GaragePrices Current =>
        Racer.Engine.World.CurrentOrNull?.Resources.Load<GaragePrices>(ResourceName)
        ?? throw new InvalidOperationException("The garage's price list is not loaded.");
}
