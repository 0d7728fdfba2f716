using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Racing;

/// <summary>
/// A computer driver for a car: keeps to a lane at a cruising speed, and when the forward ray finds traffic
/// ahead moves to the neighbouring lane with the most room, once nothing rides beside it there; it brakes
/// when it is closing on a car it cannot pass.
/// </summary>
public sealed class RaceBot : Component
{
    private const float FarAhead = 150f;

    /// <summary>Sideways coordinates of the lane centres it may use.</summary>
    public float[] lanes = [];
    public float cruiseSpeed = 160f;
    public float lookAhead = 40f;

    /// <summary>How far off the lane centre it drives, towards the neighbouring lane (for close passes).</summary>
    public float squeeze;

    public int targetLane = -1;
    public int laneChanges;

    private CarController? car;
    private int mask;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        if (car is not null) car.usePlayerInput = false;
        mask = 1 << VX_VeloraProperties.Instance.trafficCarLayer;
        if (targetLane < 0) targetLane = NearestLane(Transform.Position.X);
    }

    protected override void FixedUpdate()
    {
        if (car is null || lanes.Length == 0) return;
        var pos = Transform.Position;
        int here = NearestLane(pos.X);
        float gap = Gap(lanes[targetLane], pos.Z, out float aheadSpeed);

        // Mid-change the ray may still see the car being left; only a settled car picks a new lane.
        if (gap < lookAhead && targetLane == here)
        {
            int best = -1;
            float bestGap = gap + 10f;
            for (int d = -1; d <= 1; d += 2)
            {
                int lane = here + d;
                if (lane < 0 || lane >= lanes.Length || Beside(lanes[lane], pos.Z)) continue;
                float g = Gap(lanes[lane], pos.Z, out _);
                if (g > bestGap)
                {
                    best = lane;
                    bestGap = g;
                }
            }
            if (best >= 0)
            {
                targetLane = best;
                laneChanges++;
                gap = bestGap;
            }
        }

        float closing = (car.speed - aheadSpeed) / 3.6f;
        bool brake = gap < 8f + MathF.Max(0f, closing) * 1.2f;
        float side = squeeze * MathF.Sign(pos.X - lanes[targetLane]);
        Steer(lanes[targetLane] + side, pos);
        car.throttleInput = brake || car.speed > cruiseSpeed ? 0f : 1f;
        car.brakeInput = brake ? 1f : 0f;
    }

    private void Steer(float targetX, Vector3 pos)
    {
        var forward = Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float wanted = Math.Clamp((targetX - pos.X) * 0.05f, -0.16f, 0.16f);
        car!.steerInput = Math.Clamp((wanted - heading) * 4f, -1f, 1f);
    }

    // Metres to the first traffic car ahead in a lane, and that car's speed in km/h.
    private float Gap(float laneX, float z, out float speedKmh)
    {
        speedKmh = 0f;
        var origin = new Vector3(laneX, 0.8f, z + 3f);
        if (!Physics.Raycast(origin, Vector3.UnitZ, out var hit, FarAhead, mask, QueryTriggerInteraction.Ignore)) return FarAhead;
        var traffic = (hit.Rigidbody?.Object ?? hit.Object).GetComponent<VX_TrafficCar>();
        if (traffic is not null) speedKmh = traffic.direction * traffic.currentSpeed * 3.6f;
        return hit.Distance + 3f;
    }

    // Something rides beside the car in that lane, from just behind to just ahead.
    private bool Beside(float laneX, float z) =>
        Physics.CheckBox(new Vector3(laneX, 1f, z + 4f), new Vector3(1.2f, 1f, 10f), Quaternion.Identity, mask, QueryTriggerInteraction.Ignore);

    private int NearestLane(float x)
    {
        int best = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }
}
