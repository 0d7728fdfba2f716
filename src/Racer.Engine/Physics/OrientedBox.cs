/*
 * Describes a box by centre, axes and half sizes, so that projection, containment, nearest-point
 * and ray tests reduce to dot products. The constructor turns the rotation into axes once. The
 * tests then carry a world point or ray into box space, compare it with the half sizes there, and
 * carry the result back if a world value is wanted. This relies on a unit-length rotation, since
 * the axes are used as an orthonormal basis without being normalised.
 */
using System.Numerics;

namespace Racer.Engine.Physics;

/// <summary>A box in world space: centre, three unit axes and the half sizes along them.</summary>
public readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // A mirrored scale can make a half size negative; the clamp and slab limits below need
        // -half <= half.
        HalfExtents = Vector3.Abs(halfExtents);
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    /// <summary>Half the box's extent when projected on a unit axis.</summary>
    public float ProjectedRadius(Vector3 axis) =>
        HalfExtents.X * MathF.Abs(Vector3.Dot(AxisX, axis)) +
        HalfExtents.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
        HalfExtents.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>Half size of the world-aligned box that contains this one.</summary>
    public Vector3 AabbHalfExtents => new(ProjectedRadius(Vector3.UnitX), ProjectedRadius(Vector3.UnitY), ProjectedRadius(Vector3.UnitZ));

    /// <summary>
    /// Projecting on the axes undoes the rotation without an inverse, which holds only while they
    /// are unit length and perpendicular.
    /// </summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public bool Contains(Vector3 world, float tolerance = 0f)
    {
        var l = ToLocal(world);
        return MathF.Abs(l.X) <= HalfExtents.X + tolerance && MathF.Abs(l.Y) <= HalfExtents.Y + tolerance &&
               MathF.Abs(l.Z) <= HalfExtents.Z + tolerance;
    }

    public Vector3 ClosestPoint(Vector3 world)
    {
        var l = ToLocal(world);
        // A point already inside is left alone by the clamp, so it comes back as itself apart from
        // rounding.
        return ToWorld(Vector3.Clamp(l, -HalfExtents, HalfExtents));
    }

    /// <summary>The corner with sign bits of <paramref name="index"/> (0 to 7).</summary>
    public Vector3 Corner(int index) =>
        Center + AxisX * ((index & 1) != 0 ? HalfExtents.X : -HalfExtents.X)
               + AxisY * ((index & 2) != 0 ? HalfExtents.Y : -HalfExtents.Y)
               + AxisZ * ((index & 4) != 0 ? HalfExtents.Z : -HalfExtents.Z);

    /// <summary>
    /// Where a ray from outside first enters the box, within <paramref name="maxDistance"/>.
    /// A ray that starts inside the box does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        // The ray is inside the box between its latest slab entry and its earliest slab exit. With
        // half size 1 at the origin, a ray from x = -5 along +X gets t1 = 4 and t2 = 6, so it hits
        // at 4 with normal -X.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float h = Half(i);
            // A ray parallel to this slab would divide by nearly zero. It either stays between the
            // two faces or misses the box altogether.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            float sign = -1f;
            // Travelling toward negative, the ray meets the positive face first, so the times swap
            // and the normal turns positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // A negative entry time means the origin is inside the box or past it. The axis stays -1
        // when the direction is zero. Distances count in lengths of the direction, so callers pass
        // a unit vector to get metres.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }
}
