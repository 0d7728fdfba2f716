using System.Numerics;

namespace Racer.Engine.Physics;

/// <summary>A contact between two colliders as reported to one of them.</summary>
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
    public Collider Collider { get; }

    /// <summary>Total impulse applied to resolve the contact, in newton-seconds.</summary>
    public Vector3 Impulse { get; }

    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing toward the receiver.</summary>
    public Vector3 Normal { get; }

    public Racer.Engine.Core.SceneObject Object => Collider.Object;
}
