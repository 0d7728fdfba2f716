using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// A simple driver for headless races and benchmarks: holds a cruising speed, looks down each lane
/// with a forward ray against the traffic, moves to the lane with the most free road when its own
/// closes up (checking beside the car first), and brakes when nothing is free. It looks further ahead the
/// faster it goes; with <see cref="weave"/> it shaves past the cars in the next lanes as a player hunting near
/// misses does.
/// </summary>
public sealed class AutopilotDriver : Component
{
    public float cruiseSpeed = 150f;
    public float lookAhead = 90f;

    /// <summary>Seconds of road ahead it looks at speed (never less than <see cref="lookAhead"/>).</summary>
    public float lookAheadSeconds = 4f;

    /// <summary>Drives close past the traffic in the neighbouring lanes.</summary>
    public bool weave;

    /// <summary>Free space it leaves to a car it shaves past, metres.</summary>
    public float weaveGap = 0.5f;

    /// <summary>Whether the oncoming lanes of a two-way road may be used.</summary>
    public bool useOncomingLanes;

    public bool twoWay;

    /// <summary>The lane it is heading for.</summary>
    public int targetLane = -1;

    private CarController? car;
    private readonly Collider[] beside = new Collider[2];
    private readonly Collider[] near = new Collider[4];
    private float reach = 90f;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        if (car is not null) car.usePlayerInput = false;
    }

    private RoadSettings Road => VX_Road.Instance?.Settings ?? VX_VeloraProperties.Instance.road;

    private int TrafficMask => 1 << VX_VeloraProperties.Instance.trafficCarLayer;

    /// <summary>Free road ahead in a lane from the car's nose, up to <see cref="lookAhead"/>.</summary>
    public float FreeDistance(int lane) => FreeDistance(lane, out _);

    private float FreeDistance(int lane, out float leaderSpeed)
    {
        var p = Transform.Position;
        var origin = new Vector3(Road.LaneX(lane), 0.8f, p.Z + 2.6f);
        leaderSpeed = float.MaxValue;
        if (!Physics.Raycast(origin, Vector3.UnitZ, out var hit, reach, TrafficMask, QueryTriggerInteraction.Ignore)) return reach;
        leaderSpeed = hit.Rigidbody?.Velocity.Z ?? 0f;
        return hit.Distance;
    }

    private bool Usable(int lane) =>
        lane >= 0 && lane < Road.lanes && (!twoWay || useOncomingLanes || Road.LaneX(lane) > 0f);

    private bool BesideIsClear(int lane)
    {
        var p = Transform.Position;
        int hits = Physics.OverlapBox(new Vector3(Road.LaneX(lane), 1f, p.Z), new Vector3(1.2f, 0.9f, 6f), beside, Quaternion.Identity,
            TrafficMask, QueryTriggerInteraction.Ignore);
        return hits == 0;
    }

    protected override void FixedUpdate()
    {
        if (car is null || car.Rigid is not { } rb || !car.canControl) return;
        var road = Road;
        var p = Transform.Position;
        reach = MathF.Max(lookAhead, rb.Velocity.Z * lookAheadSeconds);
        int current = road.LaneAt(p.X);
        if (targetLane < 0 || !Usable(targetLane)) targetLane = Usable(current) ? current : road.lanes - 1;

        float mine = FreeDistance(targetLane, out float leader);
        if (mine < reach * 0.8f && MathF.Abs(p.X - road.LaneX(targetLane)) < 0.9f)
        {
            // The freest lane, a little against lanes further off; it moves one lane at a time toward it.
            int best = targetLane;
            float bestScore = mine + 10f;
            for (int lane = 0; lane < road.lanes; lane++)
            {
                if (lane == targetLane || !Usable(lane)) continue;
                float score = FreeDistance(lane) - 12f * (MathF.Abs(lane - targetLane) - 1);
                if (score > bestScore) { best = lane; bestScore = score; }
            }
            if (best != targetLane)
            {
                int step = targetLane + Math.Sign(best - targetLane);
                float free = FreeDistance(step);
                if (BesideIsClear(step) && (step == best || free > MathF.Min(mine + 5f, 40f)))
                {
                    targetLane = step;
                    mine = FreeDistance(step, out leader);
                }
            }
        }

        // Until the car is in its new lane it still has to keep clear of what is ahead in the old one.
        int under = road.LaneAt(p.X);
        if (under != targetLane)
        {
            float old = FreeDistance(under, out float oldLeader);
            if (old < mine) { mine = old; leader = oldLeader; }
        }

        // Steer toward the lane's centre, damped by the sideways speed and the heading.
        float aim = road.LaneX(targetLane);
        if (weave && mine > 30f && MathF.Abs(p.X - aim) < 0.9f) aim += WeaveOffset(targetLane, p);
        float error = aim - p.X;
        float heading = MathF.Atan2(Transform.Forward.X, Transform.Forward.Z);
        float steer = 0.6f * error - 0.5f * rb.Velocity.X - 3f * heading;
        car.steerInput = Math.Clamp(steer, -1f, 1f);

        float v = car.speed;
        // Brake when the gap to the car ahead would close before the speeds match.
        bool blocked = mine < reach && mine < StoppingGap(rb.Velocity.Z - leader);
        car.throttleInput = blocked ? 0f : v < cruiseSpeed ? 1f : 0f;
        // Braking ends above walking pace, so the car never stops and backs away.
        car.brakeInput = blocked && v > 30f ? 1f : 0f;
    }

    // The gap it needs to match the speed of a car ahead it closes on at that speed (m/s), braking at 6 m/s².
    private static float StoppingGap(float closing)
    {
        closing = MathF.Max(0f, closing);
        return closing * closing / (2f * 6f) + 10f;
    }

    // How far off its lane's centre to drive to pass the nearest car in a neighbouring lane at the weave gap.
    private float WeaveOffset(int lane, Vector3 p)
    {
        var road = Road;
        float halfWidth = 0.9f;
        float best = float.MaxValue, offset = 0f;
        foreach (int side in stackalloc[] { -1, 1 })
        {
            int other = lane + side;
            if (other < 0 || other >= road.lanes) continue;
            int hits = Physics.OverlapBox(new Vector3(road.LaneX(other), 1f, p.Z + 16f), new Vector3(1.3f, 0.9f, 20f), near, Quaternion.Identity,
                TrafficMask, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < hits && i < near.Length; i++)
            {
                var box = near[i].WorldBox;
                float dz = MathF.Abs(box.Center.Z - p.Z);
                if (dz >= best) continue;
                float edge = box.Center.X - side * box.ProjectedRadius(Vector3.UnitX);
                float x = edge - side * (weaveGap + halfWidth);
                best = dz;
                offset = Math.Clamp(x - road.LaneX(lane), -road.laneWidth * 0.35f, road.laneWidth * 0.35f);
                if (MathF.Sign(offset) != side) offset = 0f;
            }
        }
        return offset;
    }
}
