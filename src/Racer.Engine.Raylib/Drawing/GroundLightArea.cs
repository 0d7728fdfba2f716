using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The square of ground a <see cref="GroundLights"/> picture covers, in the engine's space: its corner of least x and z,
/// its side and its texels. It lies mostly ahead of the eye, and its corner keeps to whole texels so the picture does
/// not shimmer as the camera moves.
/// </summary>
internal readonly record struct GroundLightArea(Vector2 Origin, float Size, int Resolution)
{
    /// <summary>Side of the square, in metres.</summary>
    public const float Side = 256f;

    /// <summary>How much of it lies behind the eye, in metres.</summary>
    public const float Behind = 40f;

    /// <summary>How far out from a wall, along its level normal, the lit shader reads the picture, in metres.</summary>
    public const float LookOut = 4f;

    /// <summary>The height, in metres, above which surfaces take none of the picture's light.</summary>
    public const float FadeTop = 22f;

    public float Texel => Size / Resolution;

    /// <summary>The square ahead of <paramref name="eye"/> along the level part of <paramref name="forward"/>.</summary>
    public static GroundLightArea Ahead(Vector3 eye, Vector3 forward, int resolution)
    {
        var flat = new Vector2(forward.X, forward.Z);
        var centre = new Vector2(eye.X, eye.Z);
        if (flat.LengthSquared() > 1e-6f) centre += Vector2.Normalize(flat) * (Side * 0.5f - Behind);
        float texel = Side / resolution;
        var origin = centre - new Vector2(Side * 0.5f);
        origin = new Vector2(MathF.Floor(origin.X / texel) * texel, MathF.Floor(origin.Y / texel) * texel);
        return new GroundLightArea(origin, Side, resolution);
    }

    /// <summary>Where a ground point (x, z) falls in the picture, in texels, as raylib's texture mode draws (y down).</summary>
    public Vector2 ToTexel(Vector2 ground)
    {
        var uv = (ground - Origin) / Size;
        return new Vector2(uv.X * Resolution, (1f - uv.Y) * Resolution);
    }

    /// <summary>Where a ground point (x, z) is looked up, in texture coordinates (0 to 1 inside the square).</summary>
    public Vector2 ToUv(Vector2 ground) => (ground - Origin) / Size;

    /// <summary>Whether a quad's bounding box touches the square.</summary>
    public bool Overlaps(ReadOnlySpan<Vector2> corners)
    {
        var (min, max) = BoxOf(corners);
        return max.X > Origin.X && max.Y > Origin.Y && min.X < Origin.X + Size && min.Y < Origin.Y + Size;
    }

    /// <summary>The least and greatest corner of the points' bounding box.</summary>
    public static (Vector2 Min, Vector2 Max) BoxOf(ReadOnlySpan<Vector2> corners)
    {
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// A quad on the ground (x, z corners, in order round it) holding every point at <paramref name="groundY"/> the
    /// light reaches; false when it reaches no ground (too high, or shining up).
    /// </summary>
    public static bool Footprint(in PixelLight light, float groundY, Span<Vector2> corners)
    {
        float height = light.Position.Y - groundY;
        float range = light.Range;
        if (height <= 0f || height >= range) return false;
        // How far along the ground the reach goes: a sphere cut by the ground's plane.
        float radius = MathF.Sqrt(range * range - height * height);
        var at = new Vector2(light.Position.X, light.Position.Z);
        var flat = new Vector2(light.Direction.X, light.Direction.Z);
        float half = light.SpotAngle * 0.5f * MathF.PI / 180f;
        if (light.Type == LightType.Spot && flat.LengthSquared() > 1e-6f)
        {
            float pitch = MathF.Asin(Math.Clamp(-light.Direction.Y, -1f, 1f));
            // Aimed up past its cone's edge: nothing of the ground is lit.
            if (pitch + half <= 0f) return false;
            // Across the beam's heading no lit point lies further out than the cone's sine of the distance; behind
            // the light only when the cone opens past straight down.
            if (half + MathF.Abs(pitch) < MathF.PI * 0.44f)
            {
                var f = Vector2.Normalize(flat);
                var s = new Vector2(-f.Y, f.X);
                float side = range * MathF.Sin(half) + 0.5f, back = 1f + height * MathF.Tan(MathF.Max(pitch, 0f));
                corners[0] = at - f * back - s * side;
                corners[1] = at + f * radius - s * side;
                corners[2] = at + f * radius + s * side;
                corners[3] = at - f * back + s * side;
                return true;
            }
        }
        corners[0] = at + new Vector2(-radius, -radius);
        corners[1] = at + new Vector2(radius, -radius);
        corners[2] = at + new Vector2(radius, radius);
        corners[3] = at + new Vector2(-radius, radius);
        return true;
    }

    /// <summary>What the lit shader takes: the corner, and one over the side twice.</summary>
    public Vector4 ShaderValue => new(Origin.X, Origin.Y, 1f / Size, 1f / Size);
}
