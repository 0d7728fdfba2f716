using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// The sky's props and the far silhouettes, made around a camera at the origin: discs and puffs that face it, rings of
/// hills that stand around it. All of them face the origin, so they are seen from the front wherever it looks.
/// </summary>
public static class SkyMeshes
{
    /// <summary>A direction above the horizon: azimuth from +Z toward +X and elevation, both in degrees.</summary>
    public static Vector3 Direction(float azimuthDeg, float elevationDeg)
    {
        float az = azimuthDeg * MathF.PI / 180f, el = elevationDeg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
    }

    /// <summary>An ellipse of <paramref name="segments"/> triangles at <paramref name="centre"/>, facing the origin.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float width, float height, int segments = 16)
    {
        var toward = -Vector3.Normalize(centre);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward));
        if (!float.IsFinite(right.X)) right = Vector3.UnitX;
        var up = Vector3.Cross(toward, right);
        var prev = centre + right * width;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = centre + right * (MathF.Cos(a) * width) + up * (MathF.Sin(a) * height);
            // Wound so that the face turns toward the origin.
            var n = Vector3.Cross(prev - centre, p - centre);
            if (Vector3.Dot(n, toward) >= 0f) b.Triangle(centre, prev, p);
            else b.Triangle(centre, p, prev);
            prev = p;
        }
    }

    /// <summary>
    /// An arc of silhouettes at <paramref name="radius"/> around the origin from azimuth <paramref name="from"/> to
    /// <paramref name="to"/> degrees, its top at <paramref name="heightAt"/>(azimuth) metres, from just under the ground,
    /// facing in.
    /// </summary>
    public static void Ring(MeshBuilder b, float radius, int steps, Func<float, float> heightAt, float from = 0f, float to = 360f)
    {
        for (int i = 0; i < steps; i++)
        {
            float a0 = from + i * (to - from) / steps, a1 = from + (i + 1) * (to - from) / steps;
            var d0 = Direction(a0, 0f) * radius;
            var d1 = Direction(a1, 0f) * radius;
            float h0 = MathF.Max(heightAt(a0), 0f), h1 = MathF.Max(heightAt(a1), 0f);
            if (h0 <= 0f && h1 <= 0f) continue;
            // Seen from the origin, a0 lies left of a1 (azimuth turns toward +X): wound to face inward.
            b.Quad(d0 with { Y = -2f }, d0 with { Y = h0 }, d1 with { Y = h1 }, d1 with { Y = -2f });
        }
    }

    /// <summary>A smooth, repeating height over the azimuth: a sum of a few waves, the same for the same seed.</summary>
    public static Func<float, float> Hills(int seed, float low, float high, int roughness = 4)
    {
        var random = new Random(seed);
        var waves = new (int Cycles, float Phase, float Weight)[roughness];
        float total = 0f;
        for (int k = 0; k < roughness; k++)
        {
            float w = 1f / (k + 1);
            waves[k] = (2 + k * 3 + random.Next(3), (float)random.NextDouble() * MathF.Tau, w);
            total += w;
        }
        return az =>
        {
            float a = az * MathF.PI / 180f, s = 0f;
            foreach (var (c, p, w) in waves) s += MathF.Sin(a * c + p) * w;
            return low + (high - low) * (s / total * 0.5f + 0.5f);
        };
    }
}
