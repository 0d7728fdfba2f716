/*
 * Moves the rigid bodies of one world and answers ray and box queries against its registered
 * colliders. FixedStep drives the motion: Prepare sorts active bodies and shapes into working
 * lists and integrates forces over the whole step, then each sub-step advances the poses, finds
 * contacts and solves them. During those sub-steps the current poses live in stepCom, stepRotation
 * and each collider's worldBox, while the transforms keep the old ones until WriteBack. The
 * working lists are refilled by Prepare, so the later phases depend on it having run first.
 * Queries use the WorldBox property instead, which follows the transforms.
 */
using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>
/// The physics of one world, stepped at the fixed step: integrates the dynamic bodies, sweeps the
/// kinematic ones, resolves box contacts with impulses in sub-steps short enough that nothing passes
/// through a car-sized shape, and reports collisions and trigger overlaps to the components.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> dynamicBodies = new();
    private readonly List<Rigidbody> kinematicBodies = new();
    private readonly List<Collider> bodyShapes = new();
    private readonly List<Collider> solidShapes = new();
    private readonly List<Collider> triggerShapes = new();
    /// <summary>
    /// Bit b of entry a is set while layers a and b collide. Both directions are written together,
    /// so the table stays symmetric.
    /// </summary>
    private readonly int[] collisionMasks = new int[32];
    /// <summary>
    /// The first id handed out is 1, because 0 marks a collider that is not registered.
    /// </summary>
    private int nextId;

    public PhysicsWorld()
    {
        Array.Fill(collisionMasks, ~0);
    }

    /// <summary>The physics of <paramref name="world"/>, made on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var p = world.GetSystem<PhysicsWorld>();
        if (p is null)
        {
            p = new PhysicsWorld();
            world.AddSystem(p);
        }
        return p;
    }

    public int Order => -100;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The farthest any pair of shapes may close in on each other within one sub-step, metres.</summary>
    public float MaxSubstepTravel { get; set; } = 0.25f;

    /// <summary>
    /// Caps the cost of fast motion. With the defaults, travel beyond 16 * 0.25 = 4 m in one step
    /// makes each sub-step longer than MaxSubstepTravel.
    /// </summary>
    public int MaxSubsteps { get; set; } = 16;
    public int SolverIterations { get; set; } = 6;

    /// <summary>Sub-steps taken by the last step (diagnostics and benchmarks).</summary>
    public int LastSubsteps { get; private set; }

    public int ColliderCount => colliders.Count;

    internal void Register(Collider c)
    {
        if (c.id != 0) return;
        // A collider that is disabled and enabled again gets a new id, so a ContactPair holding
        // the old one stops being Valid.
        c.id = ++nextId;
        colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.id == 0) return;
        c.id = 0;
        colliders.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        if (ignore)
        {
            collisionMasks[a] &= ~(1 << b);
            collisionMasks[b] &= ~(1 << a);
        }
        else
        {
            collisionMasks[a] |= 1 << b;
            collisionMasks[b] |= 1 << a;
        }
    }

    /// <summary>
    /// Masking with 31 wraps the layer numbers instead of throwing as IgnoreLayerCollision does:
    /// layer 33 reads as layer 1.
    /// </summary>
    public bool LayersCollide(int a, int b) => (collisionMasks[a & 31] & (1 << (b & 31))) != 0;

    private bool SeesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison also turns away a NaN distance, while positive infinity passes. A
        // direction of almost no length cannot be normalised.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        bool triggers = SeesTriggers(q);
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Object.Layer)) == 0 || (c.IsTrigger && !triggers)) continue;
            // The best distance so far is the limit for the next box, so the search range shrinks
            // with each hit.
            if (!c.WorldBox.Raycast(origin, dir, best, out float d, out var n)) continue;
            best = d;
            bestCollider = c;
            bestNormal = n;
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    internal int OverlapBox(in OrientedBox box, Collider[]? results, int layerMask, QueryTriggerInteraction q)
    {
        bool triggers = SeesTriggers(q);
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Object.Layer)) == 0 || (c.IsTrigger && !triggers)) continue;
            var other = c.WorldBox;
            if (!BoxContact.Overlap(box, other, out _, out _)) continue;
            // Without an array the caller only asks whether anything overlaps, so the first match
            // settles it.
            if (results is null) return 1;
            if (n < results.Length) results[n] = c;
            n++;
            if (n == results.Length) break;
        }
        return n;
    }

    public void FixedStep(float dt)
    {
        // Returning here also protects the divisions by dt in PrepareKinematic. Forces already
        // gathered stay for the next real step.
        if (dt <= 0f) return;
        Prepare(dt);
        int n = 1;
        float closing = 0f, kinematicMax = 0f;
        foreach (var b in dynamicBodies) closing = MathF.Max(closing, b.Velocity.Length());
        foreach (var b in kinematicBodies) kinematicMax = MathF.Max(kinematicMax, b.kinematicVelocity.Length());
        // Uses the speeds after Prepare, so this step's forces and kinematic moves count. At 60
        // m/s and dt 0.02 the travel is 1.2 m, and 1.2 / 0.25 = 4.8 gives 5 sub-steps of 0.004 s.
        float travel = (closing + kinematicMax) * dt;
        if (travel > MaxSubstepTravel) n = Math.Min(MaxSubsteps, (int)MathF.Ceiling(travel / MaxSubstepTravel));
        LastSubsteps = n;
        float h = dt / n;
        for (int s = 0; s < n; s++)
        {
            // The fraction reaches 1 in the last sub-step, which puts kinematic bodies exactly on
            // their targets.
            Advance(h, (s + 1) / (float)n);
            FindContacts();
            Solve();
        }
        // Transforms take the final poses before Dispatch, so code that runs from it reads the
        // positions after the step.
        WriteBack();
        FindTriggerOverlaps();
        Dispatch();
    }

    // Sorts the bodies, fixes each shape's pose in its body and integrates forces and gravity.
    private void Prepare(float dt)
    {
        // Each sorted list can hold all it is sorted from: which bodies and shapes are awake changes from step to
        // step (traffic parked and placed), and a list that grew mid-race would be garbage.
        dynamicBodies.Clear();
        kinematicBodies.Clear();
        dynamicBodies.EnsureCapacity(bodies.Count);
        kinematicBodies.EnsureCapacity(bodies.Count);
        foreach (var b in bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            (b.IsKinematic ? kinematicBodies : dynamicBodies).Add(b);
            b.stepRotation = b.Transform.Rotation;
            b.stepCom = b.Transform.TransformPoint(b.CenterOfMass);
            // Holds a bounding size first, grown by AddToInertiaBounds, and moments only after
            // FinishInertia. It must start from zero or the last step's moments would be taken for
            // a size.
            b.inertiaLocal = Vector3.Zero;
        }
        bodyShapes.Clear();
        solidShapes.Clear();
        triggerShapes.Clear();
        bodyShapes.EnsureCapacity(colliders.Count);
        solidShapes.EnsureCapacity(colliders.Count);
        triggerShapes.EnsureCapacity(colliders.Count);
        foreach (var c in colliders)
        {
            // Looked up anew each step, since a body may have been disabled or the shape moved to
            // another parent.
            c.body = FindBody(c);
            c.GetLocalShape(out var localCenter, out var localHalf);
            var t = c.Transform;
            var scale = t.LossyScale;
            // Abs keeps the half size positive when a mirrored object has a negative scale.
            c.halfExtents = Vector3.Abs(localHalf * scale);
            if (c.body is { } b)
            {
                var bt = b.Transform;
                var invRot = Quaternion.Inverse(bt.Rotation);
                // Only position and rotation are undone, not scale, so the offset stays in world
                // units and Advance can place the shape by rotating and adding.
                c.bodyLocalCenter = Vector3.Transform(t.TransformPoint(localCenter) - bt.Position, invRot);
                c.bodyLocalRotation = Quaternion.Normalize(invRot * t.Rotation);
                if (!c.IsTrigger) AddToInertiaBounds(b, c);
                bodyShapes.Add(c);
            }
            // Shapes without a body keep this box for the whole step, as Advance updates only
            // bodyShapes.
            c.worldBox = new OrientedBox(t.TransformPoint(localCenter), t.Rotation, c.halfExtents);
            (c.IsTrigger ? triggerShapes : solidShapes).Add(c);
        }
        // Has to follow the collider loop, because FinishInertia needs the bounds of all the
        // body's solid shapes.
        foreach (var b in dynamicBodies) IntegrateForces(b, dt);
        foreach (var b in kinematicBodies) PrepareKinematic(b, dt);
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<Rigidbody>();
            // The nearest Rigidbody upward decides. If it is inactive the shape counts as static,
            // even when a body higher up is active.
            if (rb is not null) return rb.IsActiveAndEnabled ? rb : null;
        }
        return null;
    }

    // Inertia from the box that bounds the body's solid shapes, in the body's space.
    private static void AddToInertiaBounds(Rigidbody b, Collider c)
    {
        // Twice the farthest reach from the centre of mass, so the bounds are symmetric about it.
        // An unrotated shape of half width 0.5 centred 1 away gives 2 * (1 + 0.5) = 3.
        var size = 2f * (Vector3.Abs(c.bodyLocalCenter - b.CenterOfMass) + new OrientedBox(Vector3.Zero, c.bodyLocalRotation, c.halfExtents).AabbHalfExtents);
        b.inertiaLocal = Vector3.Max(b.inertiaLocal, size);
    }

    // Turns the bounding size gathered in inertiaLocal into the moments of a solid box of the body's mass.
    private static void FinishInertia(Rigidbody b)
    {
        // A body without solid shapes is treated as a unit cube.
        var s = b.inertiaLocal == Vector3.Zero ? Vector3.One : b.inertiaLocal;
        float k = b.Mass / 12f;
        // For mass 1200 and size (2, 1, 4), k is 100 and the moments are (1700, 2000, 500). The
        // lower bound keeps them above zero for tiny or very light bodies.
        b.inertiaLocal = Vector3.Max(new Vector3(k * (s.Y * s.Y + s.Z * s.Z), k * (s.X * s.X + s.Z * s.Z), k * (s.X * s.X + s.Y * s.Y)), new Vector3(1e-3f));
        b.inertiaReady = true;
    }

    /// <summary>Works out a body's inertia from its shapes outside a step (an impulse before the first step).</summary>
    internal void RefreshInertia(Rigidbody b)
    {
        // Repeats for one body what Prepare does for all. An inactive body matches no shape,
        // because FindBody returns null for it, and so gets the unit cube.
        b.inertiaLocal = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || FindBody(c) != b) continue;
            c.GetLocalShape(out var localCenter, out var localHalf);
            var t = c.Transform;
            var invRot = Quaternion.Inverse(b.Transform.Rotation);
            c.halfExtents = Vector3.Abs(localHalf * t.LossyScale);
            c.bodyLocalCenter = Vector3.Transform(t.TransformPoint(localCenter) - b.Transform.Position, invRot);
            c.bodyLocalRotation = Quaternion.Normalize(invRot * t.Rotation);
            AddToInertiaBounds(b, c);
        }
        FinishInertia(b);
    }

    private void IntegrateForces(Rigidbody b, float dt)
    {
        FinishInertia(b);
        var v = b.Velocity + (b.force / b.Mass + (b.UseGravity ? Gravity : Vector3.Zero)) * dt;
        // Dividing by 1 + drag * dt slows the body without ever reversing it, however large a
        // positive drag is.
        b.Velocity = v / (1f + b.Drag * dt);
        if (b.FreezeRotation) b.AngularVelocity = Vector3.Zero;
        else
        {
            var w = (b.AngularVelocity + b.ApplyInverseInertia(b.torque, b.stepRotation) * dt) / (1f + b.AngularDrag * dt);
            float wl = w.Length();
            // Shortens the spin to the limit and keeps its axis.
            if (wl > b.MaxAngularVelocity) w *= b.MaxAngularVelocity / wl;
            b.AngularVelocity = w;
        }
        // Forces and torques last one step, so a lasting push must be added again before each one.
        b.force = Vector3.Zero;
        b.torque = Vector3.Zero;
        b.inStep = true;
    }

    private static void PrepareKinematic(Rigidbody b, float dt)
    {
        b.startPosition = b.Transform.Position;
        b.startRotation = b.Transform.Rotation;
        b.targetPosition = b.movePosition ?? b.startPosition;
        b.targetRotation = b.moveRotation ?? b.startRotation;
        // A requested move is used once. With no new request the target is the start pose, and the
        // velocity becomes zero.
        b.movePosition = null;
        b.moveRotation = null;
        b.kinematicVelocity = (b.targetPosition - b.startPosition) / dt;
        var dq = b.targetRotation * Quaternion.Inverse(b.startRotation);
        // A quaternion and its negative are the same rotation. Flipping to positive W picks the
        // short way: a 350 degree turn becomes 10 degrees about the opposite axis.
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        // With almost no rotation the axis is undefined, and dividing by sin would blow up.
        b.kinematicAngular = sin < 1e-6f ? Vector3.Zero : new Vector3(dq.X, dq.Y, dq.Z) / sin * (angle / dt);
        // Replaces whatever velocity was set on the body, since a kinematic body's speed follows
        // from its move alone.
        b.Velocity = b.kinematicVelocity;
        b.AngularVelocity = b.kinematicAngular;
        b.inStep = true;
    }

    private void Advance(float h, float fraction)
    {
        foreach (var b in dynamicBodies)
        {
            b.stepCom += b.Velocity * h;
            var w = b.AngularVelocity;
            float wl = w.Length();
            // The turn is multiplied on the left because angular velocity is in world space.
            // Normalising stops rounding errors from building up over the sub-steps.
            if (wl > 1e-9f) b.stepRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * h) * b.stepRotation);
        }
        foreach (var b in kinematicBodies)
        {
            // Interpolates from the start pose each time instead of adding up increments, so no
            // error gathers along the way.
            b.stepRotation = Quaternion.Slerp(b.startRotation, b.targetRotation, fraction);
            b.stepCom = Vector3.Lerp(b.startPosition, b.targetPosition, fraction) + Vector3.Transform(b.CenterOfMass, b.stepRotation);
        }
        // Triggers attached to a body are in this list too, so their boxes move along with the
        // solid ones.
        foreach (var c in bodyShapes)
        {
            var b = c.body!;
            var origin = BodyOrigin(b);
            c.worldBox = new OrientedBox(origin + Vector3.Transform(c.bodyLocalCenter, b.stepRotation), b.stepRotation * c.bodyLocalRotation, c.halfExtents);
        }
    }

    /// <summary>
    /// Bodies turn about their centre of mass, so the object's origin has to be worked back from
    /// it.
    /// </summary>
    private static Vector3 BodyOrigin(Rigidbody b) => b.stepCom - Vector3.Transform(b.CenterOfMass, b.stepRotation);

    private void WriteBack()
    {
        foreach (var b in dynamicBodies)
        {
            b.inStep = false;
            b.Transform.Rotation = b.stepRotation;
            b.Transform.Position = BodyOrigin(b);
        }
        foreach (var b in kinematicBodies)
        {
            b.inStep = false;
            // Writes the targets themselves, not the interpolated pose, so a kinematic body lands
            // exactly where it was told to go.
            b.Transform.Rotation = b.targetRotation;
            b.Transform.Position = b.targetPosition;
        }
    }

    public void OnSceneUnloading()
    {
        // Keys need no separate removal here, as the whole pair table is cleared just below.
        // Colliders and bodies stay registered until they are unregistered themselves.
        foreach (var p in activePairs) ReleasePair(p, removeKey: false);
        activePairs.Clear();
        pairs.Clear();
    }
}
