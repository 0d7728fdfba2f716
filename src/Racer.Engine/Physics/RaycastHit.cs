/*
 * Holds the outcome of one ray query as an immutable value; the body, transform and object are
 * looked up through the collider on each access.
 */
using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>Where a ray met a shape.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>
    /// Null-conditional, so a default hit with no collider gives null, whereas Transform and Object
    /// need a collider.
    /// </summary>
    public Rigidbody? Rigidbody => Collider?.body ?? Collider?.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public SceneObject Object => Collider.Object;
}
