using System.Numerics;
using Racer.Engine.Physics;

namespace Racer.Kits.Vehicles;

// Suspension, tyres, steering helpers and the speed cap.
public sealed partial class CarController
{
    private const float Gravity = 9.81f;
    /// <summary>
    /// Share of the travel used up at rest. CarModelFactory places the body and wheels for the
    /// remaining 0.6, so change both together.
    /// </summary>
    private const float RestCompression = 0.4f;
    private const float DampingRatio = 0.55f;
    // Drive force per unit of engine torque at the wheel's radius, gearing and final drive together.
    private const float DriveRatio = 2.2f;

    private float WheelMass(Rigidbody rb) => rb.Mass / Math.Max(wheels.Length, 1);

    private void Suspension(Rigidbody rb, float dt)
    {
        var up = Transform.Up;
        float m = WheelMass(rb);
        // Leaves out the car's own layer, or the rays could strike colliders of the car itself.
        int groundMask = ~(1 << Object.Layer);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            float travel = MathF.Max(w.SuspensionDistance, 0.01f);
            float rayLength = travel + w.Radius;
            // Stiffness that carries the wheel's share of the weight at rest: 1300 kg on four
            // wheels with 0.2 m travel gives 325 * 9.81 / 0.08, about 39,900 N/m.
            float k = m * Gravity / (RestCompression * travel);
            float c = 2f * DampingRatio * MathF.Sqrt(k * m);
            var mount = w.Transform.Position;
            if (Physics.Raycast(mount, -up, out var hit, rayLength, groundMask, QueryTriggerInteraction.Ignore))
            {
                // Zero when the tyre just touches at full droop, equal to travel when the ground
                // is one radius below the mount. Anything beyond that is excess, met by a spring
                // four times as stiff.
                float x = rayLength - hit.Distance;
                float excess = MathF.Max(x - travel, 0f);
                x = MathF.Min(x, travel);
                // The damper adds force while compressing and takes it away while extending; the
                // floor at zero stops a fast rebound from pulling the car down to the road.
                float force = MathF.Max(0f, k * x + c * (x - previousCompression[i]) / dt + excess * k * 4f);
                w.IsGrounded = true;
                w.Compression = x;
                w.Load = force;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                rb.AddForceAtPosition(up * force, mount);
            }
            else
            {
                w.IsGrounded = false;
                w.Compression = 0f;
                w.Load = 0f;
            }
            previousCompression[i] = w.Compression;
            if (w.Visual is { } visual) visual.LocalPosition = new Vector3(0f, -(travel - w.Compression), 0f);
        }
        AntiRoll(rb, up);
    }

    // Wheels come in left/right pairs in their order; a bar between each pair resists body roll.
    private void AntiRoll(Rigidbody rb, Vector3 up)
    {
        for (int i = 0; i + 1 < wheels.Length; i += 2)
        {
            var a = wheels[i];
            var b = wheels[i + 1];
            if (a.IsLeft == b.IsLeft) continue;
            float k = WheelMass(rb) * Gravity / (RestCompression * MathF.Max(a.SuspensionDistance, 0.01f));
            // Positive when a is squeezed more: a is pushed up and b down. With k near 39,900,
            // antiRoll 0.5 and compressions of 0.10 and 0.06 m, that is about 800 N.
            float f = (a.Compression - b.Compression) * k * antiRoll;
            if (a.IsGrounded) rb.AddForceAtPosition(up * f, a.Transform.Position);
            if (b.IsGrounded) rb.AddForceAtPosition(-up * f, b.Transform.Position);
        }
    }

    private float SpeedCap => maxspeed * (nitroActive ? 1f + nosSpeedBonus : 1f);

    /// <summary>
    /// Returns the signed drive force in newtons. Call it once a step, since each call burns or
    /// refills nitro; Tyres does so before its airborne exit, so the charge also changes in the
    /// air.
    /// </summary>
    private float EngineForce(float forwardKmh, float dt, float radius)
    {
        bool wasBurning = nitroActive;
        nitroActive = false;
        int gear = gearbox.Gear;
        if (!engineRunning || gear == 0)
        {
            RefillNitro(dt);
            return 0f;
        }
        // In reverse the brake pedal is the accelerator.
        float input = gear < 0 ? brakeInput : throttleInput;
        // An emptied bottle must recharge a little before it fires again, so it does not stutter.
        if (gear > 0 && useNOS && nitroInput && input > 0.1f && (wasBurning ? nosFuel > 0f : nosFuel > 0.1f))
        {
            nitroActive = true;
            nosFuel = MathF.Max(0f, nosFuel - nosBurnPerSecond * dt);
        }
        else RefillNitro(dt);

        float top = gearbox.GearTopSpeed(gear, maxspeed) * (nitroActive ? 1f + nosSpeedBonus : 1f);
        float rev = MathF.Abs(forwardKmh) / MathF.Max(top, 1f);
        if (rev >= 1f || (gear > 0 && forwardKmh >= SpeedCap)) return 0f;
        // Pull is 0.85 at either end of the gear's range and peaks at 1.15 halfway. At standstill,
        // 300 torque, gear pull 1 and radius 0.34 give 300 * 2.2 / 0.34 * 0.85, about 1650 N.
        float curve = 0.85f + 1.2f * rev * (1f - rev);
        float force = maxEngineTorque * gearbox.GearPull(gear) * DriveRatio / radius * input * curve;
        if (nitroActive) force *= nosPull;
        return gear < 0 ? -force : force;
    }

    private void RefillNitro(float dt) => nosFuel = MathF.Min(1f, nosFuel + nosRefillPerSecond * dt);

    private void Tyres(Rigidbody rb, float dt, float forwardKmh)
    {
        int grounded = 0, driven = 0;
        foreach (var w in wheels)
        {
            if (!w.IsGrounded) continue;
            grounded++;
            if (w.IsPowered) driven++;
        }
        float radius = wheels.Length > 0 ? wheels[0].Radius : 0.34f;
        float engine = EngineForce(forwardKmh, dt, radius);
        if (grounded == 0) return;

        var up = Transform.Up;
        var forward = Transform.Forward;
        float vf = forwardKmh / 3.6f;
        float m = WheelMass(rb);
        // Brakes and rolling resistance oppose the motion along the nose; a nearly stopped car is only held.
        // In reverse the brake pedal drives and the throttle brakes.
        float pedal = gearbox.Gear < 0 ? throttleInput : brakeInput;
        float resist = brakeTorque / radius * 2f * pedal + 0.012f * rb.Mass * Gravity;
        // Engine braking while coasting; on the brake pedal the brakes do the work, whatever the gearing.
        if (engineRunning && throttleInput < 0.05f && pedal < 0.05f && gearbox.Gear > 0) resist += 0.04f * rb.Mass * Gravity * gearbox.RevShare(forwardKmh, maxspeed);
        float stop = rb.Mass * MathF.Abs(vf) / dt;
        float longitudinalResist = -MathF.Sign(vf) * MathF.Min(resist, stop);
        var com = CenterOfMassWorld;

        foreach (var w in wheels)
        {
            if (!w.IsGrounded) continue;
            var rot = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f));
            var fw = Vector3.Transform(forward, rot);
            var right = Vector3.Cross(up, fw);
            var vp = rb.GetPointVelocity(w.ContactPoint);
            float vs = Vector3.Dot(vp, right);
            float lateral = -vs * m / dt * 0.5f;
            float longitudinal = longitudinalResist / grounded + (w.IsPowered && driven > 0 ? engine / driven : 0f);
            float share = pedal > 0.05f ? MathF.Max(brakeGrip, 0f) : w.IsPowered && engine != 0f ? MathF.Max(driveGrip, 0f) : 1f;
            float limit = tyreGrip * w.Load * share;
            float total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            if (total > limit && total > 0f)
            {
                lateral *= limit / total;
                longitudinal *= limit / total;
            }
            // Pushing nearer the height of the centre of mass keeps hard corners from rolling the car over.
            var at = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * 0.7f);
            rb.AddForceAtPosition(right * lateral + fw * longitudinal, at);
            w.SideSlip = vs;
            w.SpinAngle = (w.SpinAngle + Vector3.Dot(vp, fw) / w.Radius * dt) % (MathF.PI * 2f);
        }
        foreach (var w in wheels)
            if (w.Visual is { } visual)
                visual.LocalRotation = Quaternion.CreateFromYawPitchRoll(w.SteerAngle * (MathF.PI / 180f), w.SpinAngle, 0f);

        float drag = airDrag > 0f ? airDrag : AirDragFor(maxEngineTorque, maxspeed, radius);
        var v = rb.Velocity;
        rb.AddForce(-v * (v.Length() * drag));
    }

    /// <summary>
    /// Air drag, N per (m/s)², of a body whose top gear at that torque could pull well past that top speed: the cap
    /// and the last gear's revs stop it, and an upgraded cap (up to about a third higher) is still reached.
    /// </summary>
    public static float AirDragFor(float engineTorque, float topSpeedKmh, float wheelRadius)
    {
        float topPull = engineTorque * DriveRatio / MathF.Max(wheelRadius, 0.1f);
        float vmax = MathF.Max(topSpeedKmh / 3.6f * DragTopSpeedShare, 1f);
        return topPull / (vmax * vmax);
    }

    private const float DragTopSpeedShare = 1.45f;

    private void Helpers(Rigidbody rb, float forwardKmh)
    {
        if (GroundedWheels < 2) return;
        var up = Transform.Up;
        var v = rb.Velocity;
        var vertical = up * Vector3.Dot(v, up);
        var flat = v - vertical;
        float flatSpeed = flat.Length();
        if (flatSpeed > 2f && forwardKmh > 0f)
        {
            // Turn the motion toward the nose by a share of the angle between them.
            var dir = flat / flatSpeed;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(dir, Transform.Forward), up), Vector3.Dot(dir, Transform.Forward));
            // The share applies per physics step: at strength 0.1, motion 10 degrees off the nose
            // turns by 1 degree. Speed is kept, only its direction changes.
            var turn = Quaternion.CreateFromAxisAngle(up, angle * Math.Clamp(steerHelperLinearVelStrength, 0f, 1f));
            rb.Velocity = Vector3.Transform(flat, turn) + vertical;
        }
        float wheelbase = Wheelbase();
        if (wheelbase > 0.1f)
        {
            // Pull the yaw rate toward what the steered wheels ask for.
            float vf = forwardKmh / 3.6f;
            // Yaw rate of a car rolling without slip: 20 m/s, 5 degrees of steer and a 2.6 m
            // wheelbase ask for about 0.67 rad/s.
            float target = vf * MathF.Tan(steer * (MathF.PI / 180f)) / wheelbase;
            var w = rb.AngularVelocity;
            float yaw = Vector3.Dot(w, up);
            float k = Math.Clamp(steerHelperAngularVelStrength, 0f, 1f);
            rb.AngularVelocity = w + up * ((target - yaw) * k);
        }
    }

    private float Wheelbase()
    {
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in wheels)
        {
            float z = w.Transform.LocalPosition.Z;
            front = MathF.Max(front, z);
            rear = MathF.Min(rear, z);
        }
        // With no wheels the two extremes would subtract to minus infinity, hence the zero, which
        // makes Helpers skip its yaw part.
        return wheels.Length == 0 ? 0f : front - rear;
    }

    private void CapSpeed(Rigidbody rb)
    {
        float cap = (gearbox.Gear < 0 ? Gearbox.ReverseTopSpeed : SpeedCap) / 3.6f;
        var v = rb.Velocity;
        float s = v.Length();
        // Scales the whole velocity, so falling speed counts toward the cap too.
        if (s > cap) rb.Velocity = v * (cap / s);
    }
}
