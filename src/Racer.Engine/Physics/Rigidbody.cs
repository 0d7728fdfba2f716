using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>
/// A body the physics step moves: mass, velocity of the centre of mass, angular velocity, drag.
/// A kinematic body is moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (or its
/// transform), pushes dynamic bodies and is never pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3? inertiaOverride;
    internal PhysicsWorld? physics;
    internal Vector3 force;
    internal Vector3 torque;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    // Step state: pose of the centre of mass while the step runs.
    internal Vector3 stepCom;
    internal Quaternion stepRotation;
    internal Vector3 startPosition, targetPosition;
    internal Quaternion startRotation, targetRotation;
    internal Vector3 kinematicVelocity, kinematicAngular;
    internal Vector3 inertiaLocal = Vector3.One;
    internal bool inStep;
    internal bool inertiaReady;

    public float Mass
    {
        get => mass;
        set => mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
    }

    /// <summary>Velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Centre of mass in the object's own space.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Linear damping per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public float MaxAngularVelocity { get; set; } = 50f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Stops rotation by contacts and torques (the body only translates).</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Principal moments of inertia in the object's space; computed from the shapes unless set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (inertiaOverride is { } set) return set;
            if (!inertiaReady && !inStep && physics is not null) physics.RefreshInertia(this);
            return inertiaLocal;
        }
        set => inertiaOverride = value;
    }

    internal bool HasInertiaOverride => inertiaOverride.HasValue;

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    internal float InverseMass => IsKinematic ? 0f : 1f / mass;

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: force += value * mass; break;
            case ForceMode.Impulse: Velocity += value / mass; break;
            case ForceMode.VelocityChange: Velocity += value; break;
        }
    }

    public void AddRelativeForce(Vector3 local, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(local), mode);

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || FreezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: torque += ApplyInertia(value); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(value); break;
            case ForceMode.VelocityChange: AngularVelocity += value; break;
        }
    }

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(value, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, value), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to that position during the next step (it sweeps, so contacts see its speed).</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsKinematic) movePosition = position;
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (IsKinematic) moveRotation = rotation;
        else Transform.Rotation = rotation;
    }

    /// <summary>Inverse inertia applied to a world vector, for the body's current turn.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 world) => ApplyInverseInertia(world, inStep ? stepRotation : Transform.Rotation);

    internal Vector3 ApplyInverseInertia(Vector3 world, Quaternion rotation)
    {
        if (IsKinematic || FreezeRotation) return Vector3.Zero;
        var i = InertiaTensor;
        var local = Vector3.Transform(world, Quaternion.Inverse(rotation));
        local = new Vector3(local.X / i.X, local.Y / i.Y, local.Z / i.Z);
        return Vector3.Transform(local, rotation);
    }

    private Vector3 ApplyInertia(Vector3 world)
    {
        var rot = Transform.Rotation;
        var i = InertiaTensor;
        var local = Vector3.Transform(world, Quaternion.Inverse(rot));
        return Vector3.Transform(local * i, rot);
    }

    protected internal override void OnEnable()
    {
        physics = PhysicsWorld.Of(World);
        physics.Register(this);
    }

    protected internal override void OnDisable() => physics?.Unregister(this);
}
