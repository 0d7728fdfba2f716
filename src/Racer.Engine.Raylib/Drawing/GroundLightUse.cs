namespace Racer.Engine.Raylib.Drawing;

/// <summary>How a draw takes the light of the ground's picture (see <see cref="GroundLights"/>).</summary>
internal enum GroundLightUse : byte
{
    /// <summary>Not at all: no light reaches it, or it glows brighter than a lamp could light it.</summary>
    None,

    /// <summary>Read once per pixel: the road, the verges and everything low and near a lamp.</summary>
    PerPixel,

    /// <summary>
    /// Read at its vertices and carried across its faces: tall objects (buildings), whose walls take only the soft
    /// glow at their foot and cover much of a city's picture, where a lookup per pixel would cost most.
    /// </summary>
    PerVertex,
}
