using System.Numerics;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

// Lane assist for keys and d-pad: a tap moves the car one lane and it settles on that lane's centre; holding moves
// it on lane by lane. A stick steers freely.
public sealed partial class CarController
{
    /// <summary>Steering by keys or buttons moves the car lane by lane (the player's setting; sticks always steer freely).</summary>
    public bool laneAssist;

    /// <summary>Below this forward speed, km/h, keys steer freely (parking, turning round).</summary>
    public float laneAssistMinSpeed = 30f;

    /// <summary>Share of the sideways grip the assist plans a lane change with.</summary>
    public float laneAssistGripShare = 0.6f;

    // How far ahead in time the assist plans (the car's lag to the steering), and its pull near the centre, 1/s
    // (for the stock 11 m/s² of steering; a sharper car pulls in harder).
    public float laneAssistLag = 0.15f;
    public float laneAssistGain = 3f;

    // The lane the assist steers to, -1 while it steers nothing; the direction of the key held now.
    private int assistLane = -1;
    private int assistHeld;

    /// <summary>The lane the assist is taking the car to, or -1.</summary>
    public int AssistLane => assistLane;

    private bool LaneAssistSteer(float raw, bool digital, out float steerOut)
    {
        steerOut = 0f;
        var road = VX_Road.Instance;
        if (!laneAssist || !digital || road is null || ForwardSpeed < laneAssistMinSpeed || Rigid is not { } rb)
        {
            assistLane = -1;
            assistHeld = 0;
            return false;
        }
        var lanes = road.Settings;
        float x = Transform.Position.X;
        int dir = raw > 0.5f ? 1 : raw < -0.5f ? -1 : 0;
        // A car far off its target (put back on the road, pushed aside) starts again from where it is.
        if (assistLane >= 0 && MathF.Abs(lanes.LaneX(assistLane) - x) > lanes.laneWidth * 1.6f) assistLane = -1;
        if (dir != 0)
        {
            int from = assistLane >= 0 ? assistLane : lanes.LaneAt(x);
            if (dir != assistHeld) assistLane = Math.Clamp(from + dir, 0, lanes.lanes - 1);
            // Held on: the next lane is taken once the car is most of the way into this one.
            else if (MathF.Abs(lanes.LaneX(from) - x) < lanes.laneWidth * 0.4f) assistLane = Math.Clamp(from + dir, 0, lanes.lanes - 1);
            else assistLane = from;
        }
        assistHeld = dir;
        if (assistLane < 0) return false;

        float v = MathF.Max(ForwardSpeed / 3.6f, 1f);
        float error = lanes.LaneX(assistLane) - x;
        float lateral = rb.Velocity.X;
        if (dir == 0 && MathF.Abs(error) < 0.08f && MathF.Abs(lateral) < 0.15f)
        {
            // Settled on the lane's centre: the self-centring keeps it straight from here.
            assistLane = -1;
            return false;
        }
        // Sideways speed wanted: what the planned grip can still brake before the centre, gentle near it.
        float grip = steerLateralAcceleration * laneAssistGripShare;
        // The car answers the steering a moment late: plan from where it will be by then.
        float ahead = error - lateral * laneAssistLag;
        float wantedLateral = MathF.CopySign(MathF.Min(MathF.Sqrt(2f * grip * MathF.Abs(ahead)), laneAssistGain * MathF.Sqrt(steerLateralAcceleration / StockSteerLateralAcceleration) * MathF.Abs(ahead)), ahead);
        float heading = MathF.Atan2(Transform.Forward.X, Transform.Forward.Z);
        float track = MathF.Atan2(lateral, MathF.Max(rb.Velocity.Z, 1f));
        float wantedTrack = MathF.Atan2(wantedLateral, v);
        float yawRate = Vector3.Dot(rb.AngularVelocity, Transform.Up);
        float wantedYaw = (wantedTrack - track) * 4f - (heading - track) * 1.5f;
        wantedYaw = Math.Clamp(wantedYaw, -grip / v, grip / v);
        float wheelbase = MathF.Max(Wheelbase(), 1f);
        float lockAngle = CurrentLock(ForwardSpeed);
        float angle = MathF.Atan((wantedYaw + (wantedYaw - yawRate) * 0.5f) * wheelbase / v) * (180f / MathF.PI);
        steerOut = Math.Clamp(angle / MathF.Max(lockAngle, 0.1f), -1f, 1f);
        return true;
    }
}
