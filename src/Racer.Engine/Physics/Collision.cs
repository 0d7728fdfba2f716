using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>
/// A contact between two colliders as reported to one of them. The physics step reuses these
/// objects: read what you need inside the callback and do not keep the reference.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 impulse, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>Total impulse the receiver took in this step to resolve the contact, in newton-seconds.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the receiver relative to the other at the contact, when the step began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing toward the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.body;
}
