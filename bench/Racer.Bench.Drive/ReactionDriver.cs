using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Physics;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Bench.Drive;

/// <summary>
/// A driver with a human's reaction time, steering only through the player's inputs: the throttle axis, the brake
/// key and taps of the steering keys (the lane assist moves the car). Every physics step it looks down each lane
/// and beside the car, but it acts on what it saw <see cref="reactionSeconds"/> earlier. It keeps to the freest
/// lane of its direction (the oncoming lanes too when <see cref="useOncomingLanes"/>), one lane per tap, and brakes
/// when the gap ahead would close before it could match the speed.
/// </summary>
public sealed class ReactionDriver : Component
{
    public float reactionSeconds = 0.25f;
    public float cruiseSpeed = 200f;
    public bool twoWay;
    public bool useOncomingLanes;

    /// <summary>Prefers a lane with traffic in the next lane close beside it (near misses), when the road ahead is free.</summary>
    public bool hunt;

    /// <summary>Lanes of the oncoming traffic count as better than its own (missions that are scored there).</summary>
    public bool preferOncoming;

    /// <summary>It never brakes below this speed, km/h (the speed bomb goes off below 80).</summary>
    public float minimumSpeed = 30f;

    /// <summary>Deceleration it counts on when judging a gap, m/s² (less than the brakes give: it is careful).</summary>
    public float judgedBraking = 5f;

    private const int MaxLanes = 8;
    private const float TapSeconds = 0.1f;

    // What it saw in one physics step; a ring of them is its memory, made once.
    private sealed class Look
    {
        public Vector3 Position;
        public float VelocityZ;
        public int Lane;
        public float Reach;
        public readonly float[] Free = new float[MaxLanes];
        public readonly float[] LeaderZ = new float[MaxLanes];
        public readonly bool[] BesideClear = new bool[MaxLanes];
        public readonly bool[] NextToTraffic = new bool[MaxLanes];
    }

    private Look[] looks = Array.Empty<Look>();
    private int head, count;
    private CarController? car;
    private float tapLeft;
    private int tapDir;
    private readonly Collider[] hits = new Collider[2];

    private static RoadSettings Road => VX_Road.Instance?.Settings ?? VX_VeloraProperties.Instance.road;
    private static int TrafficMask => 1 << VX_VeloraProperties.Instance.trafficCarLayer;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        if (car is not null) car.laneAssist = true;
    }

    // The memory holds one look per physics step over the reaction time, made on first use (after the fields are set).
    private void EnsureMemory()
    {
        if (looks.Length > 0) return;
        looks = new Look[Math.Max(1, (int)MathF.Ceiling(reactionSeconds / 0.02f - 0.001f) + 1)];
        for (int i = 0; i < looks.Length; i++) looks[i] = new Look();
    }

    protected override void FixedUpdate()
    {
        if (car is null || car.Rigid is not { } rb || !car.canControl) return;
        EnsureMemory();
        Record(rb);
        var input = World.Input;
        if (count < looks.Length)
        {
            input.SetAxis(InputNames.Vertical, 1f);
            return;
        }
        var seen = looks[head];
        Decide(seen, input, rb);
    }

    private void Record(Rigidbody rb)
    {
        var road = Road;
        var p = Transform.Position;
        var look = looks[head];
        look.Position = p;
        look.VelocityZ = rb.Velocity.Z;
        look.Lane = road.LaneAt(p.X);
        look.Reach = MathF.Max(90f, rb.Velocity.Z * 4f);
        for (int lane = 0; lane < road.lanes && lane < MaxLanes; lane++)
        {
            var origin = new Vector3(road.LaneX(lane), 0.8f, p.Z + 2.6f);
            if (Physics.Raycast(origin, Vector3.UnitZ, out var hit, look.Reach, TrafficMask, QueryTriggerInteraction.Ignore))
            {
                look.Free[lane] = hit.Distance;
                look.LeaderZ[lane] = hit.Rigidbody?.Velocity.Z ?? 0f;
            }
            else
            {
                look.Free[lane] = look.Reach;
                look.LeaderZ[lane] = float.MaxValue;
            }
            int n = Physics.OverlapBox(new Vector3(road.LaneX(lane), 1f, p.Z), new Vector3(1.2f, 0.9f, 7f), hits, Quaternion.Identity,
                TrafficMask, QueryTriggerInteraction.Ignore);
            look.BesideClear[lane] = n == 0;
            look.NextToTraffic[lane] = false;
        }
        if (hunt)
            for (int lane = 0; lane < road.lanes && lane < MaxLanes; lane++)
            {
                bool left = lane > 0 && look.Free[lane - 1] < 35f, right = lane + 1 < road.lanes && look.Free[lane + 1] < 35f;
                look.NextToTraffic[lane] = left || right;
            }
        head = (head + 1) % looks.Length;
        count = Math.Min(count + 1, looks.Length);
    }

    private bool Usable(int lane) => lane >= 0 && lane < Road.lanes && (!twoWay || useOncomingLanes || Road.LaneX(lane) > 0f);

    private void Decide(Look seen, InputState input, Rigidbody rb)
    {
        var road = Road;
        int target = car!.AssistLane >= 0 ? car.AssistLane : seen.Lane;
        if (!Usable(target)) target = road.lanes - 1;
        float mine = seen.Free[target];
        float leader = seen.LeaderZ[target];

        if (tapLeft > 0f)
        {
            tapLeft -= 0.02f;
            input.SetAxis(InputNames.Horizontal, tapLeft > 0f ? tapDir : 0f, digital: true);
        }
        else if (car.AssistLane < 0 || MathF.Abs(seen.Position.X - road.LaneX(target)) < 0.9f)
        {
            int best = target;
            float bestScore = mine + 10f + Bonus(seen, target, road);
            for (int lane = 0; lane < road.lanes; lane++)
            {
                if (lane == target || !Usable(lane)) continue;
                float score = seen.Free[lane] - 12f * (MathF.Abs(lane - target) - 1) + Bonus(seen, lane, road);
                if (score > bestScore) { best = lane; bestScore = score; }
            }
            if (best != target && (mine < seen.Reach * 0.8f || hunt || preferOncoming))
            {
                int step = target + Math.Sign(best - target);
                if (seen.BesideClear[step] && (step == best || seen.Free[step] > MathF.Min(mine + 5f, 40f)))
                {
                    tapDir = Math.Sign(step - target);
                    tapLeft = TapSeconds;
                    input.SetAxis(InputNames.Horizontal, tapDir, digital: true);
                    mine = MathF.Min(mine, seen.Free[step]);
                    leader = MathF.Min(leader, seen.LeaderZ[step]);
                }
            }
        }

        float closing = MathF.Max(0f, seen.VelocityZ - leader);
        // What it saw is a reaction time old: the gap has shrunk by as much since.
        float gap = mine - closing * reactionSeconds;
        bool blocked = mine < seen.Reach && gap < closing * closing / (2f * judgedBraking) + 12f;
        float v = car.speed;
        input.SetAxis(InputNames.Vertical, blocked ? 0f : v < cruiseSpeed ? 1f : 0f);
        // Braking ends above walking pace, so the car never stops in the lane.
        input.SetButton(InputNames.Brake, blocked && v > MathF.Max(30f, minimumSpeed));
    }

    // What makes a lane worth more than its free road: traffic close beside it when hunting, the oncoming side.
    private float Bonus(Look seen, int lane, RoadSettings road)
    {
        float bonus = hunt && seen.NextToTraffic[lane] && seen.Free[lane] > 60f ? 25f : 0f;
        if (preferOncoming && road.LaneX(lane) <= 0f && seen.Free[lane] > 50f) bonus += 60f;
        return bonus;
    }
}
