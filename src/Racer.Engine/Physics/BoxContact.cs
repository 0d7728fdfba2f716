using System.Numerics;

namespace Racer.Engine.Physics;

/// <summary>Separating-axis test of two oriented boxes, with the contact points of a touching pair.</summary>
internal static class BoxContact
{
    public const int MaxPoints = 8;

    /// <summary>True when the boxes overlap; <paramref name="normal"/> points from b toward a.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var t = a.Center - b.Center;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, a.Axis(i), t, 1f, ref normal, ref depth)) return false;
            if (!TestAxis(a, b, b.Axis(i), t, 1f, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
            float len = axis.Length();
            if (len < 1e-4f) continue;
            // Edge axes must beat face axes clearly; near ties give jittery normals.
            if (!TestAxis(a, b, axis / len, t, 1.05f, ref normal, ref depth)) return false;
        }
        return true;
    }

    private static bool TestAxis(in OrientedBox a, in OrientedBox b, Vector3 axis, Vector3 t, float bias, ref Vector3 normal, ref float depth)
    {
        float dist = Vector3.Dot(t, axis);
        float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(dist);
        if (overlap < 0f) return false;
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist < 0f ? -axis : axis;
        }
        return true;
    }

    /// <summary>Corners of each box inside the other; the nearest-points midpoint when none is.</summary>
    public static int Points(in OrientedBox a, in OrientedBox b, Span<Vector3> points)
    {
        int n = 0;
        for (int i = 0; i < 8 && n < points.Length; i++)
        {
            var c = a.Corner(i);
            if (b.Contains(c, 1e-3f)) points[n++] = c;
        }
        for (int i = 0; i < 8 && n < points.Length; i++)
        {
            var c = b.Corner(i);
            if (a.Contains(c, 1e-3f)) points[n++] = c;
        }
        if (n == 0)
        {
            var onB = b.ClosestPoint(a.Center);
            var onA = a.ClosestPoint(onB);
            points[n++] = (onA + onB) * 0.5f;
        }
        return n;
    }
}
