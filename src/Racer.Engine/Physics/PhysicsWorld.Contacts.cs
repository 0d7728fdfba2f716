/*
 * Finds the touching box pairs of one sub-step and changes body velocities with impulses until the
 * pairs stop approaching. FindContacts relies on the world boxes that Advance has just placed and
 * fills the manifolds; Solve then works through them and finally shifts the bodies' stepCom to
 * reduce overlap. The impulses also add up in the ContactPair, which outlives the sub-step and is
 * read later by Dispatch.
 */
using System.Numerics;

namespace Racer.Engine.Physics;

// Contact detection between shapes and the impulse solver.
public sealed partial class PhysicsWorld
{
    private const float Slop = 0.005f;
    private const float Correction = 0.8f;
    /// <summary>
    /// Slower approaches get no rebound, so resting shapes do not jitter on their own bounce.
    /// </summary>
    private const float BounceThreshold = 1f;

    private readonly List<ContactManifold> manifolds = new();
    /// <summary>
    /// Only the first manifoldCount entries of manifolds are live; the rest are kept for reuse, so
    /// loops must stop here and not at the list's Count.
    /// </summary>
    private int manifoldCount;
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly List<ContactPair> activePairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly Vector3[] pointBuffer = new Vector3[BoxContact.MaxPoints];

    /// <summary>
    /// The lower id goes in the high half, so the order of arguments does not matter: ids 3 and 7
    /// give (3 &lt;&lt; 32) | 7 either way. The uint cast keeps the low half from sign-extending
    /// over the high one.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void FindContacts()
    {
        manifoldCount = 0;
        foreach (var a in bodyShapes)
        {
            var ba = a.body!;
            // A must be dynamic because the solver always moves BodyA. Pairs of kinematic and
            // static shapes therefore make no contacts.
            if (a.IsTrigger || ba.IsKinematic) continue;
            foreach (var b in solidShapes)
            {
                var bb = b.body;
                if (bb == ba) continue;
                // A pair of dynamic bodies is visited from the lower id only.
                if (bb is { IsKinematic: false } && b.id < a.id) continue;
                if (!LayersCollide(a.Object.Layer, b.Object.Layer)) continue;
                // The world-aligned bounds discard distant pairs before the box-against-box test.
                if (!AabbOverlap(a.worldBox, b.worldBox)) continue;
                if (!BoxContact.Overlap(a.worldBox, b.worldBox, out var normal, out float depth)) continue;
                AddManifold(a, b, normal, depth);
            }
        }
    }

    private static bool AabbOverlap(in OrientedBox a, in OrientedBox b)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var r = a.AabbHalfExtents + b.AabbHalfExtents;
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }

    private void AddManifold(Collider a, Collider b, Vector3 normal, float depth)
    {
        if (manifoldCount == manifolds.Count) manifolds.Add(new ContactManifold());
        var m = manifolds[manifoldCount++];
        m.A = a;
        m.B = b;
        m.BodyA = a.body!;
        m.BodyB = b.body;
        m.Normal = normal;
        m.Depth = depth;
        m.Friction = 0.5f * (a.Friction + b.Friction);
        float bounce = MathF.Max(a.Bounciness, b.Bounciness);
        m.Count = BoxContact.Points(a.worldBox, b.worldBox, pointBuffer);
        var pair = GetPair(a, b, isTrigger: false);
        m.Pair = pair;
        var sum = Vector3.Zero;
        for (int i = 0; i < m.Count; i++)
        {
            var p = pointBuffer[i];
            m.Points[i] = p;
            m.NormalImpulse[i] = 0f;
            m.TangentImpulse[i] = 0f;
            float vn = Vector3.Dot(RelativeVelocity(m, p), normal);
            // A negative vn means approach. With bounce 0.5, vn = -4 asks for a separating speed
            // of 2, while vn = -0.8 asks for 0. It is fixed here because Solve changes the
            // velocities it is derived from.
            m.TargetSpeed[i] = vn < -BounceThreshold ? -bounce * vn : 0f;
            sum += p;
        }
        var centre = sum / m.Count;
        // Kept from the first sub-step in which the pair touches, as later ones see velocities
        // Solve has already changed. Dispatch clears the flag for the next step.
        if (!pair.HasRelativeVelocity)
        {
            pair.HasRelativeVelocity = true;
            pair.RelativeVelocity = RelativeVelocity(m, centre);
        }
        pair.Point = centre;
        pair.Normal = normal;
        pair.Touched = true;
    }

    /// <summary>
    /// A kinematic body carries the velocity set by PrepareKinematic, so its moving surface pushes
    /// and drags what it touches.
    /// </summary>
    private static Vector3 PointVelocity(Rigidbody? b, Vector3 p) =>
        b is null ? Vector3.Zero : b.Velocity + Vector3.Cross(b.AngularVelocity, p - b.stepCom);

    private static Vector3 RelativeVelocity(ContactManifold m, Vector3 p) => PointVelocity(m.BodyA, p) - PointVelocity(m.BodyB, p);

    /// <summary>
    /// Returns the change in relative speed along dir per unit of impulse at p, which is why Solve
    /// divides by it. A static or kinematic B adds nothing and so acts as infinitely heavy.
    /// </summary>
    private static float EffectiveMass(Rigidbody a, Rigidbody? b, Vector3 p, Vector3 dir)
    {
        var ra = p - a.stepCom;
        float k = a.InverseMass + Vector3.Dot(Vector3.Cross(a.ApplyInverseInertia(Vector3.Cross(ra, dir)), ra), dir);
        if (b is { IsKinematic: false })
        {
            var rb = p - b.stepCom;
            k += b.InverseMass + Vector3.Dot(Vector3.Cross(b.ApplyInverseInertia(Vector3.Cross(rb, dir)), rb), dir);
        }
        return k;
    }

    private static void ApplyImpulse(ContactManifold m, Vector3 p, Vector3 impulse)
    {
        var a = m.BodyA;
        a.Velocity += impulse * a.InverseMass;
        a.AngularVelocity += a.ApplyInverseInertia(Vector3.Cross(p - a.stepCom, impulse));
        if (m.BodyB is { IsKinematic: false } b)
        {
            b.Velocity -= impulse * b.InverseMass;
            b.AngularVelocity -= b.ApplyInverseInertia(Vector3.Cross(p - b.stepCom, impulse));
        }
        m.Pair.Impulse += impulse;
    }

    private void Solve()
    {
        for (int it = 0; it < SolverIterations; it++)
        for (int k = 0; k < manifoldCount; k++)
        {
            var m = manifolds[k];
            var n = m.Normal;
            for (int i = 0; i < m.Count; i++)
            {
                var p = m.Points[i];
                float vn = Vector3.Dot(RelativeVelocity(m, p), n);
                float kn = EffectiveMass(m.BodyA, m.BodyB, p, n);
                if (kn <= 0f) continue;
                float jn = (m.TargetSpeed[i] - vn) / kn;
                // The running total is clamped, not the increment, so a later pass can take back
                // an earlier excess without ever pulling the shapes together. With 5 stored and jn
                // = -7, the total becomes 0 and -5 is applied.
                float acc = MathF.Max(m.NormalImpulse[i] + jn, 0f);
                jn = acc - m.NormalImpulse[i];
                m.NormalImpulse[i] = acc;
                if (jn != 0f) ApplyImpulse(m, p, n * jn);

                var vr = RelativeVelocity(m, p);
                var vt = vr - Vector3.Dot(vr, n) * n;
                float vtl = vt.Length();
                if (vtl < 1e-6f) continue;
                var t = vt / vtl;
                float kt = EffectiveMass(m.BodyA, m.BodyB, p, t);
                if (kt <= 0f) continue;
                // Friction is bounded by the normal impulse just updated, so a point that carries
                // no load gets no grip.
                float limit = m.Friction * m.NormalImpulse[i];
                // vtl / kt is the impulse that would stop the sliding; it is subtracted because t
                // points along the slide.
                float accT = Math.Clamp(m.TangentImpulse[i] - vtl / kt, -limit, limit);
                float jt = accT - m.TangentImpulse[i];
                m.TangentImpulse[i] = accT;
                if (jt != 0f) ApplyImpulse(m, p, t * jt);
            }
        }
        // Push overlapping shapes apart by most of the overlap, by inverse mass.
        for (int k = 0; k < manifoldCount; k++)
        {
            var m = manifolds[k];
            // A depth of 0.03 gives (0.03 - 0.005) * 0.8 = 0.02 of push. The overlap left over
            // keeps resting shapes in contact from step to step.
            float correction = MathF.Max(m.Depth - Slop, 0f) * Correction;
            if (correction <= 0f) continue;
            var a = m.BodyA;
            float wb = m.BodyB is { IsKinematic: false } b0 ? b0.InverseMass : 0f;
            float w = a.InverseMass + wb;
            if (w <= 0f) continue;
            // Only positions move here, so the push adds no speed. With masses 1 and 3 the lighter
            // body takes three quarters of it.
            a.stepCom += m.Normal * (correction * a.InverseMass / w);
            if (m.BodyB is { IsKinematic: false } b) b.stepCom -= m.Normal * (correction * wb / w);
        }
    }
}
