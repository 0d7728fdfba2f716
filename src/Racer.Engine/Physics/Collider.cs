using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>Base of the physics shapes. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    internal int id;
    internal Rigidbody? body;
    // Pose of the shape in its body's space, refreshed at the start of each step.
    internal Vector3 bodyLocalCenter;
    internal Quaternion bodyLocalRotation = Quaternion.Identity;
    internal Vector3 halfExtents;
    internal OrientedBox worldBox;
    internal PhysicsWorld? physics;

    public bool IsTrigger { get; set; }

    /// <summary>Coulomb friction against other colliders (the pair uses the average).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>How much of the approach speed comes back after an impact, 0 to 1 (the pair uses the larger).</summary>
    public float Bounciness { get; set; }

    /// <summary>The rigid body this shape moves with, or null for a static shape.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The shape in world space as of now.</summary>
    public abstract OrientedBox WorldBox { get; }

    /// <summary>Half size of the shape in its own object's space, scale applied.</summary>
    internal abstract void GetLocalShape(out Vector3 center, out Vector3 halfExtents);

    protected internal sealed override void OnEnable()
    {
        physics = PhysicsWorld.Of(World);
        physics.Register(this);
    }

    protected internal sealed override void OnDisable() => physics?.Unregister(this);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        if (!WorldBox.Raycast(origin, dir, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(this, origin + dir * d, n, d);
        return true;
    }
}
