using System.Numerics;
using Racer.Engine.Physics;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

// Free places in the lanes: spawning without overlap, keeping distance, lane changes.
public sealed partial class VX_TrafficPooling
{
    private const float PlayerLength = 4.5f;
    private readonly Collider[] overlapBuffer = new Collider[4];

    // The cars of each lane sorted along the road, rebuilt every physics step; a car changing lanes is in both.
    private List<VX_TrafficCar>[] laneCars = Array.Empty<List<VX_TrafficCar>>();

    /// <summary>Whether a car of that length fits at z in the lane, with the minimum gap to every other car there.</summary>
    public bool IsFree(int lane, float z, float length, VX_TrafficCar? except, float gapScale = 1f)
    {
        float laneX = Road.LaneX(lane);
        float gap = Settings.minGap * gapScale;
        foreach (var other in active)
        {
            if (other == except || !other.Object.ActiveSelf) continue;
            if (!InLane(other, lane, laneX)) continue;
            if (MathF.Abs(other.Transform.Position.Z - z) < (length + other.length) / 2f + gap) return false;
        }
        if (Target is { } player && MathF.Abs(player.Position.X - laneX) < Road.laneWidth * 0.9f &&
            MathF.Abs(player.Position.Z - z) < (length + PlayerLength) / 2f + gap) return false;
        return true;
    }

    private bool InLane(VX_TrafficCar car, int lane, float laneX) =>
        car.lane == lane || car.FromLane == lane || MathF.Abs(car.Transform.Position.X - laneX) < Road.laneWidth * 0.9f;

    /// <summary>
    /// Whether a car of that length at z in the lane still leaves another lane of its direction free along the
    /// open stretch around it, so the traffic never walls the road off.
    /// </summary>
    public bool LeavesOpenLane(int lane, float z, float length, VX_TrafficCar? except)
    {
        int dir = LaneDirection(lane);
        float reach = Settings.openLaneStretch / 2f + length / 2f;
        for (int other = 0; other < Road.lanes; other++)
        {
            if (other == lane || LaneDirection(other) != dir) continue;
            if (LaneIsOpen(other, z, reach, except)) return true;
        }
        return false;
    }

    private bool LaneIsOpen(int lane, float z, float reach, VX_TrafficCar? except)
    {
        float laneX = Road.LaneX(lane);
        foreach (var car in active)
        {
            if (car == except || !car.Object.ActiveSelf || !InLane(car, lane, laneX)) continue;
            if (MathF.Abs(car.Transform.Position.Z - z) < reach + car.length / 2f) return false;
        }
        return true;
    }

    // Seconds before braking and the deceleration a player's car manages, for the stopping distance kept clear.
    private const float ReactionSeconds = 1f, Braking = 7f;

    /// <summary>How far ahead of a player at that speed (m/s) no car is placed in its lane: it could not stop short of one.</summary>
    public float ClearAhead(float speed)
    {
        float v = MathF.Max(0f, speed);
        return MathF.Max(Settings.clearAhead, v * ReactionSeconds + v * v / (2f * Braking));
    }

    private static bool Heavy(VX_TrafficCar car) => car.kind is TrafficCarKind.Truck or TrafficCarKind.Bus;

    /// <summary>The slowest lane of a direction, where trucks and buses drive.</summary>
    public int SlowLane(int direction)
    {
        int slow = -1;
        for (int lane = 0; lane < Road.lanes; lane++)
            if (LaneDirection(lane) == direction && (slow < 0 || MathF.Abs(LaneSpeeds[lane]) < MathF.Abs(LaneSpeeds[slow]))) slow = lane;
        return slow;
    }

    // The lane whose centre is nearest the player, or -1 without one.
    private int PlayerLane()
    {
        if (Target is not { } player) return -1;
        int best = -1;
        for (int lane = 0; lane < Road.lanes; lane++)
            if (best < 0 || MathF.Abs(Road.LaneX(lane) - player.Position.X) < MathF.Abs(Road.LaneX(best) - player.Position.X)) best = lane;
        return best;
    }

    /// <remarks>
    /// New cars come in beyond what the player can make out clearly, and never inside its stopping distance in its lane.
    /// A lane of the player's direction that runs faster than the player fills from behind it instead (out of sight
    /// behind the camera, in another lane), so a player still slow at the start is passed by traffic rather than left
    /// on an empty road. The opening spreads its cars over the whole stretch those rules allow, and puts the first few
    /// (<paramref name="near"/>) of such lanes beside or just behind the player, so traffic passes it from the first metre.
    /// Answers where the car went, or null.
    /// </remarks>
    private (int Lane, float Z)? TryPlace(float playerZ, bool opening, int tries, bool near)
    {
        if (idle.Count == 0) return null;
        var car = idle.Peek();
        var road = Road;
        var s = Settings;
        float speed = MathF.Max(0f, TargetSpeed), clear = ClearAhead(speed);
        float ahead = opening ? playerZ + clear : playerZ + MathF.Max(clear, MathF.Max(s.spawnNearest, s.spawnAhead * 0.6f));
        float behind = playerZ - s.despawnBehind + 5f;
        int playerLane = PlayerLane();
        // Two-way, each direction holds half the traffic: oncoming cars cross the stretch much sooner.
        int wantDirection = twoWay ? (CountDirection(1) > CountDirection(-1) ? -1 : 1) : 0;
        for (int i = 0; i < tries; i++)
        {
            int lane = random.Next(road.lanes);
            if (wantDirection != 0 && LaneDirection(lane) != wantDirection) lane = road.lanes - 1 - lane;
            if (s.heavyInSlowLane && Heavy(car)) lane = SlowLane(LaneDirection(lane));
            bool fromBehind = (!opening || s.openingBeside) && lane != playerLane && LaneDirection(lane) > 0 && LaneSpeed(lane) > speed + 2f;
            float from = fromBehind ? behind : ahead;
            float to = fromBehind && !opening ? playerZ - 15f : fromBehind && near ? playerZ + clear : playerZ + s.spawnAhead;
            float z = from + (float)random.NextDouble() * (to - from);
            if (lane == playerLane && z < playerZ + clear) continue;
            if (!IsFree(lane, z, car.length, car, gapScale: 1.5f) || !LeavesOpenLane(lane, z, car.length, car)) continue;
            if (Occupied(car, road.LaneX(lane), z, MathF.Max(z, playerZ + 5f))) continue;
            Show(car, lane, z);
            return (lane, z);
        }
        return null;
    }

    // Nothing else may be there either: the player, a car out of the pool, a wreck, another race car; a car placed
    // behind the player needs its lane clear up to the player.
    private bool Occupied(VX_TrafficCar car, float x, float z, float clearTo)
    {
        var size = TrafficModelFactory.Size(car.kind, 0);
        float back = z - car.length / 2f - 1f, front = MathF.Max(z + car.length / 2f + 1f, clearTo);
        var centre = new Vector3(x, car.Transform.Position.Y + 0.2f + size.Y / 2f, (back + front) / 2f);
        int hits = Physics.OverlapBox(centre, new Vector3(car.width / 2f + 0.3f, size.Y / 2f, (front - back) / 2f), overlapBuffer,
            Quaternion.Identity, ~((1 << KitLayers.Road) | (1 << KitLayers.Rail) | (1 << KitLayers.Scenery)), QueryTriggerInteraction.Ignore);
        return HasOtherThan(car, hits);
    }

    private int CountDirection(int direction)
    {
        int n = 0;
        foreach (var car in active)
            if (car.direction == direction) n++;
        return n;
    }

    private bool HasOtherThan(VX_TrafficCar car, int hits)
    {
        for (int i = 0; i < hits && i < overlapBuffer.Length; i++)
            if (overlapBuffer[i].Object != car.Object) return true;
        return false;
    }

    private void SortLanes()
    {
        int lanes = Road.lanes;
        if (laneCars.Length != lanes)
        {
            laneCars = new List<VX_TrafficCar>[lanes];
            for (int i = 0; i < lanes; i++) laneCars[i] = new List<VX_TrafficCar>(cars.Count);
        }
        foreach (var list in laneCars) list.Clear();
        foreach (var car in active)
        {
            if (!car.Object.ActiveSelf) continue;
            Insert(laneCars[Math.Clamp(car.lane, 0, lanes - 1)], car);
            if (car.FromLane >= 0 && car.FromLane != car.lane) Insert(laneCars[Math.Clamp(car.FromLane, 0, lanes - 1)], car);
        }
        for (int lane = 0; lane < lanes; lane++)
        {
            var list = laneCars[lane];
            for (int i = 0; i < list.Count; i++)
                if (list[i].lane == lane) list[i].Slot = i;
                else list[i].FromSlot = i;
        }
    }

    // Insertion keeps each lane ordered by Z; the order hardly changes between steps.
    private static void Insert(List<VX_TrafficCar> list, VX_TrafficCar car)
    {
        float z = car.Transform.Position.Z;
        int i = list.Count;
        list.Add(car);
        while (i > 0 && list[i - 1].Transform.Position.Z > z)
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = car;
    }

    /// <summary>
    /// The speed a car may drive so it stays behind whatever is ahead in its lane (another car or the
    /// player): it slows to the leader's speed inside twice the minimum gap.
    /// </summary>
    private float AllowedSpeed(VX_TrafficCar car)
    {
        float best = float.MaxValue;
        float leaderSpeed = car.laneSpeed;
        Leader(car, car.lane, car.Slot, ref best, ref leaderSpeed);
        if (car.FromLane >= 0 && car.FromLane != car.lane) Leader(car, car.FromLane, car.FromSlot, ref best, ref leaderSpeed);
        HoldOpenLane(car, ref best, ref leaderSpeed);
        var p = car.Transform.Position;
        float laneX = Road.LaneX(car.lane);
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
        return leaderSpeed + t * MathF.Max(0f, car.CruiseSpeed - leaderSpeed);
    }

    // The nearest car ahead of this one in a lane's sorted list.
    private void Leader(VX_TrafficCar car, int lane, int at, ref float best, ref float leaderSpeed)
    {
        if (lane < 0 || lane >= laneCars.Length) return;
        var list = laneCars[lane];
        if (at < 0 || at >= list.Count || list[at] != car) return;
        var p = car.Transform.Position;
        for (int i = at + car.direction; i >= 0 && i < list.Count; i += car.direction)
        {
            var other = list[i];
            if (other.direction != car.direction) continue;
            float gap = (other.Transform.Position.Z - p.Z) * car.direction - (car.length + other.length) / 2f;
            if (gap < -0.5f) continue;
            if (gap < best)
            {
                best = gap;
                leaderSpeed = other.currentSpeed;
            }
            return;
        }
    }

    // A car does not pull up beside the traffic in the other lanes of its direction when that would close the
    // last open lane: the farthest of the cars ahead in those lanes counts as a leader an open stretch away.
    private void HoldOpenLane(VX_TrafficCar car, ref float best, ref float leaderSpeed)
    {
        float stretch = Settings.openLaneStretch;
        if (stretch <= 0f || car.IsChangingLane) return;
        float z = car.Transform.Position.Z;
        float farthest = float.MinValue, speed = 0f;
        for (int lane = 0; lane < laneCars.Length; lane++)
        {
            if (lane == car.lane || LaneDirection(lane) != car.direction) continue;
            var ahead = FirstAhead(laneCars[lane], z, car.direction);
            // A lane with nothing near ahead stays open whatever this car does.
            if (ahead is null) return;
            float gap = (ahead.Transform.Position.Z - z) * car.direction - (car.length + ahead.length) / 2f;
            if (gap > stretch) return;
            if (gap > farthest)
            {
                farthest = gap;
                speed = ahead.currentSpeed;
            }
        }
        if (farthest == float.MinValue) return;
        float virtualGap = farthest + Settings.minGap * 2f - stretch;
        if (virtualGap < best)
        {
            best = MathF.Max(virtualGap, Settings.minGap * 0.5f);
            leaderSpeed = speed;
        }
    }

    // The first car at or ahead of z in a sorted lane, going the given way.
    private static VX_TrafficCar? FirstAhead(List<VX_TrafficCar> list, float z, int direction)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid].Transform.Position.Z < z) lo = mid + 1;
            else hi = mid;
        }
        if (direction > 0) return lo < list.Count ? list[lo] : null;
        return lo > 0 ? list[lo - 1] : null;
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

    /// <summary>
    /// Whether the car may move into the lane now: room there, another lane left open, and no cutting in
    /// just ahead of a player closing on it in that lane.
    /// </summary>
    public bool CanMoveInto(VX_TrafficCar car, int lane)
    {
        float z = car.Transform.Position.Z;
        if (!IsFree(lane, z, car.length, car) || !LeavesOpenLane(lane, z, car.length, car)) return false;
        if (Target is not { } player || CarSpawner.PlayerVehicle?.Rigid is not { } rb) return true;
        var q = player.Position;
        if (MathF.Abs(q.X - Road.LaneX(lane)) > Road.laneWidth) return true;
        float behind = (z - q.Z) * car.direction;
        if (behind < 0f) return true;
        float closing = rb.Velocity.Z * car.direction - car.currentSpeed;
        if (closing <= 0f) return true;
        return behind > closing * (Settings.signalSeconds + VX_TrafficCar.LaneChangeSeconds) + Settings.minGap;
    }

    private void TryLaneChange(VX_TrafficCar car)
    {
        if (Settings.heavyInSlowLane && Heavy(car)) return;
        int first = random.Next(2) == 0 ? -1 : 1;
        for (int k = 0; k < 2; k++)
        {
            int lane = car.lane + (k == 0 ? first : -first);
            if (lane < 0 || lane >= Road.lanes || LaneDirection(lane) != car.direction) continue;
            if (!CanMoveInto(car, lane)) continue;
            car.Signal(lane, Settings.signalSeconds);
            return;
        }
    }
}
