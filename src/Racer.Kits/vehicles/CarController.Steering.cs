using System.Numerics;

namespace Racer.Kits.Vehicles;

// The player's steering: a curve for fine stick work, a rate limit for keys, and the car turning itself back
// straight down the road when the steering is let go.
public sealed partial class CarController
{
    /// <summary>Power of the steering curve: 1 is linear, more keeps small stick movements small.</summary>
    public float steerCurve = 1.6f;

    /// <summary>How fast the player's steering may grow and fall back, full locks per second.</summary>
    public float steerRise = 3f;
    public float steerReturn = 6f;

    /// <summary>
    /// Strength of the pull back to straight along <see cref="straightAhead"/> while no steering is held; 0 leaves
    /// the car on whatever heading it has.
    /// </summary>
    public float selfCentring = 1f;

    /// <summary>The direction the car settles back to with the steering released (the road's).</summary>
    public Vector3 straightAhead = Vector3.UnitZ;

    private float shapedSteer;

    /// <summary>The player's steering after the curve and the rate limit.</summary>
    public float ShapedSteer => shapedSteer;

    // The stick or keys as the wheels get them: curved, then moved toward at a limited rate.
    private float ShapePlayerSteer(float raw, float dt)
    {
        float curved = MathF.CopySign(MathF.Pow(MathF.Abs(Math.Clamp(raw, -1f, 1f)), MathF.Max(steerCurve, 0.1f)), raw);
        bool back = MathF.Abs(curved) < MathF.Abs(shapedSteer) || MathF.Sign(curved) != MathF.Sign(shapedSteer);
        float rate = (back ? steerReturn : steerRise) * dt;
        shapedSteer += Math.Clamp(curved - shapedSteer, -rate, rate);
        return shapedSteer;
    }

    // With the steering let go, steer gently against the heading off the road's direction and the yaw rate.
    private float CentringSteer(float steerIn, float forwardKmh)
    {
        if (selfCentring <= 0f || MathF.Abs(steerIn) > 0.02f || forwardKmh < 20f || Rigid is not { } rb) return steerIn;
        var fwd = Transform.Forward;
        var ahead = straightAhead;
        float heading = MathF.Atan2(fwd.X * ahead.Z - fwd.Z * ahead.X, fwd.X * ahead.X + fwd.Z * ahead.Z);
        // Only a car roughly along the road is straightened; one turned round is the driver's business.
        if (MathF.Abs(heading) > 1f) return steerIn;
        float v = MathF.Max(forwardKmh / 3.6f, 1f);
        float yawRate = Vector3.Dot(rb.AngularVelocity, Transform.Up);
        // Aim for a yaw rate that takes the heading back in about half a second, plus the sideways drift.
        float lateral = rb.Velocity.X * ahead.Z - rb.Velocity.Z * ahead.X;
        float wantedYaw = -(heading * 2.2f + lateral / v * 1.2f) * selfCentring;
        float wheelbase = MathF.Max(Wheelbase(), 1f);
        float lockAngle = CurrentLock(forwardKmh);
        float angle = MathF.Atan((wantedYaw + (wantedYaw - yawRate) * 0.5f) * wheelbase / v) * (180f / MathF.PI);
        return Math.Clamp(angle / MathF.Max(lockAngle, 0.1f), -0.5f, 0.5f);
    }

    private float CurrentLock(float forwardKmh)
    {
        float v = MathF.Abs(forwardKmh) / 3.6f;
        float wheelbase = MathF.Max(Wheelbase(), 1f);
        return v < 1f ? maxSteerAngle
            : MathF.Min(maxSteerAngle, MathF.Atan(steerLateralAcceleration * wheelbase / (v * v)) * (180f / MathF.PI));
    }
}
