using System.Numerics;
using Racer.Engine.Physics;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

// Free places in the lanes: spawning without overlap, keeping distance, lane changes.
public sealed partial class VX_TrafficPooling
{
    private const float PlayerLength = 4.5f;
    private readonly Collider[] overlapBuffer = new Collider[4];

    /// <summary>Whether a car of that length fits at z in the lane, with the minimum gap to every other car there.</summary>
    public bool IsFree(int lane, float z, float length, VX_TrafficCar? except, float gapScale = 1f)
    {
        float laneX = Road.LaneX(lane);
        float gap = Settings.minGap * gapScale;
        foreach (var other in cars)
        {
            if (other == except || !other.Object.ActiveSelf) continue;
            var p = other.Transform.Position;
            bool sameLane = other.lane == lane || MathF.Abs(p.X - laneX) < Road.laneWidth * 0.9f;
            if (!sameLane) continue;
            if (MathF.Abs(p.Z - z) < (length + other.length) / 2f + gap) return false;
        }
        if (Target is { } player && MathF.Abs(player.Position.X - laneX) < Road.laneWidth * 0.9f &&
            MathF.Abs(player.Position.Z - z) < (length + PlayerLength) / 2f + gap) return false;
        return true;
    }

    private void TryPlace(VX_TrafficCar car, float playerZ, float from, float to, int tries)
    {
        var road = Road;
        for (int i = 0; i < tries; i++)
        {
            int lane = random.Next(road.lanes);
            float z = from + (float)random.NextDouble() * (to - from);
            if (!IsFree(lane, z, car.length, car, gapScale: 1.5f)) continue;
            float x = road.LaneX(lane);
            var size = TrafficModelFactory.Size(car.kind, 0);
            // Nothing else may be there either: the player, a car out of the pool, a wreck.
            var centre = new Vector3(x, car.Transform.Position.Y + 0.2f + size.Y / 2f, z);
            int hits = Physics.OverlapBox(centre, new Vector3(car.width / 2f + 0.3f, size.Y / 2f, car.length / 2f + 1f), overlapBuffer,
                Quaternion.Identity, ~((1 << KitLayers.Road) | (1 << KitLayers.Rail) | (1 << KitLayers.Scenery)), QueryTriggerInteraction.Ignore);
            if (HasOtherThan(car, hits)) continue;
            car.Place(lane, z, LaneSpeed(lane), LaneDirection(lane), x);
            car.Object.SetActive(true);
            OnTrafficCarEnabled?.Invoke(car);
            return;
        }
    }

    private bool HasOtherThan(VX_TrafficCar car, int hits)
    {
        for (int i = 0; i < hits && i < overlapBuffer.Length; i++)
            if (overlapBuffer[i].Object != car.Object) return true;
        return false;
    }

    /// <summary>
    /// The speed a car may drive so it stays behind whatever is ahead in its lane (another car or the
    /// player): it slows to the leader's speed inside twice the minimum gap.
    /// </summary>
    private float AllowedSpeed(VX_TrafficCar car)
    {
        var p = car.Transform.Position;
        float laneX = Road.LaneX(car.lane);
        float best = float.MaxValue;
        float leaderSpeed = car.laneSpeed;
        foreach (var other in cars)
        {
            if (other == car || !other.Object.ActiveSelf || other.direction != car.direction) continue;
            var q = other.Transform.Position;
            if (other.lane != car.lane && MathF.Abs(q.X - laneX) > Road.laneWidth * 0.8f) continue;
            float gap = (q.Z - p.Z) * car.direction - (car.length + other.length) / 2f;
            if (gap < -0.5f || gap >= best) continue;
            best = gap;
            leaderSpeed = other.currentSpeed;
        }
        if (Target is { } player && CarSpawner.PlayerVehicle?.Rigid is { } rb)
        {
            var q = player.Position;
            if (MathF.Abs(q.X - laneX) < Road.laneWidth * 0.8f)
            {
                float gap = (q.Z - p.Z) * car.direction - (car.length + PlayerLength) / 2f;
                if (gap >= -0.5f && gap < best)
                {
                    best = gap;
                    leaderSpeed = MathF.Max(0f, Vector3.Dot(rb.Velocity, Vector3.UnitZ) * car.direction);
                }
            }
        }
        float min = Settings.minGap;
        if (best >= 2f * min) return float.MaxValue;
        if (best <= min * 0.5f) return leaderSpeed * MathF.Max(0f, best / (min * 0.5f)) * 0.8f;
        float t = (best - min * 0.5f) / (min * 1.5f);
        return leaderSpeed + t * MathF.Max(0f, car.laneSpeed - leaderSpeed);
    }

    /// <summary>A neighbouring lane in the car's own direction with room for it, or -1.</summary>
    public int FreeNeighbourLane(VX_TrafficCar car)
    {
        int first = random.Next(2) == 0 ? -1 : 1;
        float z = car.Transform.Position.Z;
        for (int k = 0; k < 2; k++)
        {
            int lane = car.lane + (k == 0 ? first : -first);
            if (lane < 0 || lane >= Road.lanes || LaneDirection(lane) != car.direction) continue;
            if (IsFree(lane, z, car.length, car)) return lane;
        }
        return -1;
    }
}
