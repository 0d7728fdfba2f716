using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// A traffic car of the pool: drives its lane at the lane's speed, keeps its distance to the car
/// ahead, and on the message "ChangeLines" signals and moves to a free neighbouring lane.
/// </summary>
public sealed class VX_TrafficCar : Component
{
    public const float LaneChangeSeconds = 1.4f;
    public const float BlinkHz = 2f;

    public TrafficCarKind kind;
    public float length = 4.4f;
    public float width = 1.8f;

    /// <summary>The lane it drives in (during a change, the lane it is moving to).</summary>
    public int lane;

    /// <summary>Speed the lane asks for and the speed it drives now, m/s (always positive).</summary>
    public float laneSpeed;
    public float currentSpeed;

    /// <summary>+1 drives along +Z, -1 comes the other way.</summary>
    public int direction = 1;

    /// <summary>Indicator side while changing lanes: -1 left, +1 right, 0 off.</summary>
    public int indicator;

    public MeshRenderer? indicatorLeft, indicatorRight;

    private float fromX, toX, changeTime = -1f;
    private float blink;

    public VX_TrafficPooling? Pool { get; internal set; }
    public Rigidbody? Rigid { get; private set; }
    public bool IsChangingLane => changeTime >= 0f;

    /// <summary>Whether the indicator lamp is lit at this moment of its blink.</summary>
    public bool IndicatorLit => indicator != 0 && (blink * BlinkHz) % 1f < 0.5f;

    protected override void Awake() => Rigid = GetComponent<Rigidbody>();

    /// <summary>Asks the car to change lanes (sent by the player's high beams).</summary>
    public void ChangeLines()
    {
        if (IsChangingLane || Pool is null) return;
        int target = Pool.FreeNeighbourLane(this);
        if (target < 0) return;
        BeginLaneChange(target);
    }

    internal void BeginLaneChange(int target)
    {
        var road = Pool!.Road;
        fromX = Transform.Position.X;
        toX = road.LaneX(target);
        // Its own right is +X going forward and -X coming the other way.
        indicator = MathF.Sign(toX - fromX) * direction;
        lane = target;
        laneSpeed = Pool.LaneSpeed(target);
        changeTime = 0f;
        blink = 0f;
    }

    /// <summary>Puts the car at a place in a lane, moving at the lane's speed.</summary>
    public void Place(int laneIndex, float z, float speed, int dir, float x)
    {
        lane = laneIndex;
        laneSpeed = currentSpeed = speed;
        direction = dir;
        indicator = 0;
        changeTime = -1f;
        var rot = dir > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Transform.Position = new Vector3(x, 0f, z);
        Transform.Rotation = rot;
    }

    /// <summary>Moves the car one physics step.</summary>
    internal void Drive(float dt, float allowedSpeed)
    {
        float target = MathF.Min(laneSpeed, allowedSpeed);
        float accel = target < currentSpeed ? 8f : 2.5f;
        currentSpeed += Math.Clamp(target - currentSpeed, -accel * dt, accel * dt);
        var p = Transform.Position;
        p.Z += direction * currentSpeed * dt;
        float yaw = direction > 0 ? 0f : MathF.PI;
        if (IsChangingLane)
        {
            changeTime += dt;
            float t = Math.Clamp(changeTime / LaneChangeSeconds, 0f, 1f);
            float eased = t * t * (3f - 2f * t);
            float newX = fromX + (toX - fromX) * eased;
            // Turn a little into the move so it reads as steering.
            yaw += MathF.Atan2(newX - p.X, MathF.Max(currentSpeed * dt, 1e-3f)) * direction * 0.6f;
            p.X = newX;
            if (t >= 1f)
            {
                changeTime = -1f;
                indicator = 0;
            }
        }
        blink += dt;
        if (Rigid is { IsKinematic: true } rb)
        {
            rb.MovePosition(p);
            rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }
        else Transform.Position = p;
    }

    // A car outside a pool drives its lane on its own; the pool drives its cars with their spacing.
    protected override void FixedUpdate()
    {
        if (Pool is null && laneSpeed > 0f) Drive(Racer.Engine.Timing.Time.FixedDeltaTime, float.MaxValue);
    }

    protected override void LateUpdate()
    {
        bool lit = IndicatorLit;
        if (indicatorLeft is not null) indicatorLeft.Enabled = lit && indicator < 0;
        if (indicatorRight is not null) indicatorRight.Enabled = lit && indicator > 0;
    }
}
