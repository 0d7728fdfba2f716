using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Racing;

/// <summary>
/// A computer driver for a car: full throttle up to a cruising speed, keeps to a lane, and when the forward
/// ray finds traffic ahead moves to a free neighbouring lane, braking when none is free.
/// </summary>
public sealed class RaceBot : Component
{
    /// <summary>Sideways coordinates of the lane centres it may use.</summary>
    public float[] lanes = [];
    public float cruiseSpeed = 160f;
    public float lookAhead = 40f;

    /// <summary>How far off the lane centre it drives, towards the lane it passes traffic in (near misses).</summary>
    public float squeeze;

    public int targetLane = -1;
    public int laneChanges;

    private CarController? car;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        if (car is not null) car.usePlayerInput = false;
        if (targetLane < 0) targetLane = NearestLane(Transform.Position.X);
    }

    protected override void FixedUpdate()
    {
        if (car is null || lanes.Length == 0) return;
        var pos = Transform.Position;
        int mask = 1 << VX_VeloraProperties.Instance.trafficCarLayer;
        bool blocked = Physics.Raycast(pos + new Vector3(0f, 0.6f, 0f), Transform.Forward, out var hit, lookAhead, mask, QueryTriggerInteraction.Ignore);
        bool brake = false;
        // Mid-change the ray may still see the car being left behind; only a settled car picks a new lane.
        if (blocked && targetLane == NearestLane(pos.X))
        {
            int choice = FreeNeighbour(pos, mask);
            if (choice >= 0)
            {
                targetLane = choice;
                laneChanges++;
            }
            else brake = hit.Distance < 25f;
        }

        float targetX = lanes[targetLane] + squeeze * MathF.Sign(pos.X - lanes[targetLane]);
        var forward = Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float wanted = Math.Clamp((targetX - pos.X) * 0.06f, -0.22f, 0.22f);
        car.steerInput = Math.Clamp((wanted - heading) * 4f, -1f, 1f);
        car.throttleInput = brake || car.speed > cruiseSpeed ? 0f : 1f;
        car.brakeInput = brake ? 1f : 0f;
    }

    private int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }

    // A neighbouring lane with nothing from just behind the car to well ahead of it.
    private int FreeNeighbour(Vector3 pos, int mask)
    {
        int here = NearestLane(pos.X);
        int first = (laneChanges & 1) == 0 ? -1 : 1;
        for (int k = 0; k < 2; k++)
        {
            int lane = here + (k == 0 ? first : -first);
            if (lane < 0 || lane >= lanes.Length) continue;
            var centre = new Vector3(lanes[lane], 1f, pos.Z + 14f);
            if (!Physics.CheckBox(centre, new Vector3(1.3f, 1f, 22f), Quaternion.Identity, mask, QueryTriggerInteraction.Ignore)) return lane;
        }
        return -1;
    }
}
