using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// A traffic car of the pool: drives its lane near the lane's speed (drifting a little faster and slower, so
/// gaps open and close), keeps its distance to the car ahead, and changes lanes by blinking first and then
/// moving over, on its own now and then or on the message "ChangeLines".
/// </summary>
public sealed class VX_TrafficCar : Component
{
    public const float LaneChangeSeconds = 1.4f;
    public const float BlinkHz = 2f;

    /// <summary>Blinking before moving over when flashed by the high beams, seconds.</summary>
    public const float FlashedSignalSeconds = 0.5f;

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

    /// <summary>Indicator side while signalling or changing lanes: -1 left, +1 right, 0 off.</summary>
    public int indicator;

    public MeshRenderer? indicatorLeft, indicatorRight;

    private float fromX, toX, changeTime = -1f;
    private float blink;
    private int pendingLane = -1;
    private float signalLeft;
    private float swing, swingRate, swingPhase;

    public VX_TrafficPooling? Pool { get; internal set; }
    public Rigidbody? Rigid { get; private set; }

    /// <summary>Signalling or moving over.</summary>
    public bool IsChangingLane => changeTime >= 0f || pendingLane >= 0;

    /// <summary>Blinking, not yet moving.</summary>
    public bool IsSignalling => pendingLane >= 0;

    /// <summary>The lane it signals for, or -1.</summary>
    public int PendingLane => pendingLane;

    /// <summary>The lane it is leaving while it moves over, else -1.</summary>
    public int FromLane { get; private set; } = -1;

    // Where the pool's sorted lane lists hold it.
    internal int Slot { get; set; } = -1;
    internal int FromSlot { get; set; } = -1;

    /// <summary>The speed it would drive with free road ahead, m/s.</summary>
    public float CruiseSpeed => laneSpeed * (1f + swing * MathF.Sin(swingPhase));

    /// <summary>Whether the indicator lamp is lit at this moment of its blink.</summary>
    public bool IndicatorLit => indicator != 0 && (blink * BlinkHz) % 1f < 0.5f;

    protected override void Awake() => Rigid = GetComponent<Rigidbody>();

    /// <summary>Asks the car to change lanes (sent by the player's high beams): it blinks briefly, then moves over.</summary>
    public void ChangeLines()
    {
        if (IsChangingLane || Pool is null) return;
        int target = Pool.FreeNeighbourLane(this);
        if (target < 0) return;
        Signal(target, FlashedSignalSeconds);
    }

    /// <summary>Starts blinking toward a lane; the car moves over when the time is up, if the lane is still free.</summary>
    public void Signal(int target, float seconds)
    {
        // Only a pool knows the lanes and who else is in them.
        if (Pool is null) return;
        pendingLane = target;
        signalLeft = seconds;
        indicator = MathF.Sign(Pool.Road.LaneX(target) - Transform.Position.X) * direction;
        blink = 0f;
        if (seconds <= 0f) StartMove();
    }

    private void StartMove()
    {
        int target = pendingLane;
        pendingLane = -1;
        if (Pool is not null && Pool.CanMoveInto(this, target)) BeginLaneChange(target);
        else indicator = 0;
    }

    internal void BeginLaneChange(int target)
    {
        var road = Pool!.Road;
        fromX = Transform.Position.X;
        toX = road.LaneX(target);
        // Its own right is +X going forward and -X coming the other way.
        indicator = MathF.Sign(toX - fromX) * direction;
        FromLane = lane;
        lane = target;
        laneSpeed = Pool.LaneSpeed(target);
        changeTime = 0f;
    }

    /// <summary>Puts the car at a place in a lane, moving at the lane's speed.</summary>
    public void Place(int laneIndex, float z, float speed, int dir, float x)
    {
        lane = laneIndex;
        laneSpeed = currentSpeed = speed;
        direction = dir;
        indicator = 0;
        changeTime = -1f;
        pendingLane = -1;
        FromLane = -1;
        swing = 0f;
        var rot = dir > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Transform.Position = new Vector3(x, 0f, z);
        Transform.Rotation = rot;
    }

    /// <summary>Lets the car's cruising speed swing around its lane's: share, radians per second, starting phase.</summary>
    public void SetSpeedSwing(float share, float rate, float phase)
    {
        swing = share;
        swingRate = rate;
        swingPhase = phase;
        currentSpeed = CruiseSpeed;
    }

    /// <summary>Moves the car one physics step.</summary>
    internal void Drive(float dt, float allowedSpeed)
    {
        swingPhase += swingRate * dt;
        float target = MathF.Min(CruiseSpeed, allowedSpeed);
        float accel = target < currentSpeed ? 8f : 2.5f;
        currentSpeed += Math.Clamp(target - currentSpeed, -accel * dt, accel * dt);
        var p = Transform.Position;
        p.Z += direction * currentSpeed * dt;
        float yaw = direction > 0 ? 0f : MathF.PI;
        if (pendingLane >= 0)
        {
            signalLeft -= dt;
            if (signalLeft <= 0f) StartMove();
        }
        if (changeTime >= 0f)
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
                FromLane = -1;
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
