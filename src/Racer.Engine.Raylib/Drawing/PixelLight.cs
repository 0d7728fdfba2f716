using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// A point or spot light as the lit shader takes it per pixel, in the engine's space. Lights side by side that shine
/// alike (a car's pair of headlights) become one, so each pixel evaluates one light for the pair.
/// </summary>
internal struct PixelLight
{
    /// <summary>How close two lights must stand to be taken as one, in metres.</summary>
    public const float MergeDistance = 2.5f;

    public LightType Type;
    public Vector3 Position;
    public Vector3 Direction;

    /// <summary>Colour times intensity.</summary>
    public Vector3 Colour;
    public float Range;
    public float SpotAngle;
    private float weight;

    public static PixelLight Of(Light l) => new()
    {
        Type = l.Type,
        Position = l.Position,
        Direction = l.Direction,
        Colour = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity,
        Range = l.Range,
        SpotAngle = l.SpotAngle,
        weight = 1f,
    };

    /// <summary>
    /// Takes <paramref name="other"/> into this light when they are of one kind, near each other, pointing the same
    /// way with the same reach and cone: one light at their middle with their summed colour.
    /// </summary>
    public bool TryMerge(in PixelLight other)
    {
        if (other.Type != Type || Vector3.DistanceSquared(other.Position, Position) > MergeDistance * MergeDistance) return false;
        if (MathF.Abs(other.Range - Range) > 0.05f * Range || MathF.Abs(other.SpotAngle - SpotAngle) > 1f) return false;
        if (Type == LightType.Spot && Vector3.Dot(other.Direction, Direction) < 0.985f) return false;
        // The same colour, brighter: a different tint stays apart.
        var a = Vector3.Normalize(Colour + new Vector3(1e-6f));
        var b = Vector3.Normalize(other.Colour + new Vector3(1e-6f));
        if (Vector3.Dot(a, b) < 0.995f) return false;
        // How many lights this one already stands for (a light made without Of counts as one).
        float mine = MathF.Max(weight, 1f), w = mine + 1f;
        Position = (Position * mine + other.Position) / w;
        Direction = Vector3.Normalize(Direction * mine + other.Direction);
        Colour += other.Colour;
        weight = w;
        return true;
    }
}
