using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;

namespace Racer.Game.Garage;

/// <summary>Outlines the tile of a panel that was tapped last, so the player sees which item the car shows.</summary>
internal sealed class GarageItemMarker : Component
{
    public List<(VX_GarageItem Item, Image Frame)> tiles = new();

    private static readonly Color Normal = Theme.CardRaised;
    private static readonly Color Marked = Theme.Marked;

    protected override void OnEnable()
    {
        VX_GarageItem.Tapped += Mark;
        Mark(null);
    }

    protected override void OnDisable() => VX_GarageItem.Tapped -= Mark;

    private void Mark(VX_GarageItem? tapped)
    {
        foreach (var (item, frame) in tiles) frame.Color = item == tapped ? Marked : Normal;
    }
}
