using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>How the spokes of a rim are laid out.</summary>
public enum SpokeLayout
{
    /// <summary>Bars through the centre.</summary>
    Straight,
    /// <summary>Arms from the hub to the rim, one per spoke (odd counts read as stars).</summary>
    Star,
    /// <summary>Pairs of arms a few degrees apart.</summary>
    Split,
    /// <summary>Two layers of thin bars crossing each other.</summary>
    Mesh,
    /// <summary>A closed face with round vents.</summary>
    Disc,
}

/// <summary>One procedural rim: spoke layout and count, how thick the spokes are, its size in the tyre and its colours.</summary>
public sealed record WheelDesign(
    string Name, SpokeLayout Layout, int Spokes, float SpokeWidth, float RimShare, Color Rim, Color Spoke, bool Lip);
