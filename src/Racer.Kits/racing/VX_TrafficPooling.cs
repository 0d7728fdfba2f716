using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The traffic: a pool of cars, vans, trucks and buses under the "Traffic Container" object, driving
/// their lanes at the lanes' speeds. As many cars are on the road as the density asks for at the distance
/// driven; a car that falls behind the player (or runs too far ahead) is hidden and brought back ahead in a
/// lane where it overlaps nothing. Cars off the road cost nothing per frame.
/// </summary>
public sealed partial class VX_TrafficPooling : Component
{
    public const string ContainerName = "Traffic Container";

    // Placements tried per frame once the road is filled: new cars trickle in far ahead.
    private const int PlacementsPerFrame = 2;

    // Cars the opening puts beside or just behind the player, in lanes faster than it, to pass it at the start.
    private const int OpeningNear = 2;

    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public VX_TrafficPooling? instance;
        public Action<VX_TrafficCar>? OnTrafficCarEnabled;
        public Action<VX_TrafficCar>? OnTrafficCarDisabled;
        public Func<Template, Transform, SceneObject>? CarFactory;
    }

    private static PerWorld State => World.Current.State<PerWorld>();

    private static VX_TrafficPooling? instance { get => State.instance; set => State.instance = value; }

    /// <summary>The one of the running world, or null (none in this scene, or it was destroyed).</summary>
    public static VX_TrafficPooling? Instance => Racer.Engine.World.CurrentOrNull is null ? null : instance.Exists() ? instance : null;

    /// <summary>A pool car was placed ahead and shown (an online race mirrors it).</summary>
    public static event Action<VX_TrafficCar>? OnTrafficCarEnabled { add => State.OnTrafficCarEnabled += value; remove => State.OnTrafficCarEnabled -= value; }

    /// <summary>A pool car was hidden.</summary>
    public static event Action<VX_TrafficCar>? OnTrafficCarDisabled { add => State.OnTrafficCarDisabled += value; remove => State.OnTrafficCarDisabled -= value; }

    /// <summary>
    /// Makes a traffic car from its template under the container; null makes plain copies. An online
    /// race sets it to spawn networked cars.
    /// </summary>
    public static Func<Template, Transform, SceneObject>? CarFactory { get => State.CarFactory; set => State.CarFactory = value; }

    /// <summary>The object all traffic lives under (hidden by the race-end panel).</summary>
    public SceneObject? container;

    public bool twoWay;
    public TrafficSettings? settings;
    public RoadSettings? road;

    /// <summary>The map's name, for its density factor.</summary>
    public string? map;

    /// <summary>The car the traffic is kept around; the registered player car when unset.</summary>
    public Transform? target;

    /// <summary>Seed of the traffic's randomness; 0 picks one.</summary>
    public int seed;

    /// <summary>
    /// The race's own random, handed in before the pool wakes, so that everything random on one road comes from the
    /// race's seed; unused when <see cref="seed"/> is set, and a random of the pool's own when neither is.
    /// </summary>
    public Random? randomSource;

    private readonly List<VX_TrafficCar> cars = new();
    private readonly List<VX_TrafficCar> active = new();
    private readonly Stack<VX_TrafficCar> idle = new();
    private Random random = new();
    private bool filled;
    private float lastZ = float.NaN;

    public IReadOnlyList<VX_TrafficCar> Cars => cars;

    /// <summary>The cars on the road now.</summary>
    public IReadOnlyList<VX_TrafficCar> ActiveCars => active;

    public TrafficSettings Settings => settings ??= VX_VeloraProperties.Instance.traffic;
    public RoadSettings Road => road ??= VX_Road.Instance?.Settings ?? VX_VeloraProperties.Instance.road;

    /// <summary>Kilometres the target has driven forward (the floating origin's shifts left out).</summary>
    public float DistanceKm { get; set; }

    /// <summary>The target's speed along the road, m/s, as measured between frames.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>How many cars the road should hold now, between behind the player and the far end ahead.</summary>
    public int TargetCount
    {
        get
        {
            var s = Settings;
            float km = (s.spawnAhead + s.despawnBehind) / 1000f;
            return Math.Clamp((int)MathF.Round(s.PerKm(twoWay, map, DistanceKm) * km), 0, cars.Count);
        }
    }

    /// <summary>
    /// Speed of a lane in m/s, always positive (its direction is <see cref="LaneDirection"/>), rising with the
    /// distance driven.
    /// </summary>
    public float LaneSpeed(int lane) =>
        MathF.Abs(LaneSpeeds[Math.Clamp(lane, 0, LaneSpeeds.Length - 1)]) / 3.6f * Settings.difficulty.SpeedFactor(DistanceKm);

    public int LaneDirection(int lane) => twoWay && LaneSpeeds[Math.Clamp(lane, 0, LaneSpeeds.Length - 1)] < 0f ? -1 : 1;

    private float[] LaneSpeeds => twoWay ? Settings.laneSpeedsTwoWay : Settings.laneSpeedsOneWay;

    protected override void Awake()
    {
        KitLayers.Ensure();
        instance = this;
        // A seed set on the pool itself (a test's fixed road) wins over the race's.
        random = seed != 0 ? new Random(seed) : randomSource ?? new Random();
        if (!container.Exists()) container = SceneObject.Find(ContainerName) ?? new SceneObject(World, ContainerName);
    }

    protected override void Start()
    {
        if (cars.Count == 0) CreatePool();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void CreatePool()
    {
        var s = Settings;
        // Room for the whole pool on the road at once, so a busy stretch never grows the list mid-race.
        if (active.Capacity < s.poolSize) active.Capacity = s.poolSize;
        for (int i = 0; i < s.poolSize; i++)
        {
            var kind = PickKind();
            var template = TrafficModelFactory.Template(kind, random.Next(TrafficModelFactory.Variants));
            var obj = CarFactory is { } make ? make(template, container!.Transform) : SceneObject.Instantiate(template, container!.Transform);
            var car = obj.GetComponent<VX_TrafficCar>();
            if (car is null) continue;
            car.Pool = this;
            obj.SetActive(false);
            cars.Add(car);
            idle.Push(car);
        }
    }

    private TrafficCarKind PickKind()
    {
        var w = Settings.kindWeights;
        float total = 0f;
        foreach (var x in w) total += x;
        float r = (float)random.NextDouble() * total;
        for (int i = 0; i < w.Length; i++)
        {
            if (r < w[i]) return (TrafficCarKind)i;
            r -= w[i];
        }
        return TrafficCarKind.Car;
    }

    private Transform? Target => target ?? CarSpawner.PlayerVehicle?.Transform;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        SortLanes();
        float changeChance = Settings.laneChangesPerMinute * Settings.difficulty.LaneChangeFactor(DistanceKm) / 60f * dt;
        for (int i = 0; i < active.Count; i++)
        {
            var car = active[i];
            if (!car.IsChangingLane && changeChance > 0f && random.NextDouble() < changeChance) TryLaneChange(car);
            car.Drive(dt, AllowedSpeed(car));
        }
    }

    protected override void Update()
    {
        var t = Target;
        float z = t?.Position.Z ?? Transform.Position.Z;
        TrackDistance(z);
        var s = Settings;
        if (!filled)
        {
            // The whole stretch holds its share from the first frame, so the race opens in traffic.
            filled = true;
            int near = 0;
            for (int n = TargetCount; n > 0 && idle.Count > 0; n--)
                if (TryPlace(z, opening: true, tries: 12, near: near < OpeningNear) is { } placed && placed.Z < z + ClearAhead(TargetSpeed)) near++;
            return;
        }
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var car = active[i];
            float rel = car.Transform.Position.Z - z;
            // A car that has pulled away from a slower player would never be met again.
            bool outrun = car.direction > 0 && rel > s.spawnAhead && car.currentSpeed > TargetSpeed;
            if (!car.Object.ActiveSelf || rel < -s.despawnBehind || rel > s.spawnAhead + 150f || outrun) Hide(car);
        }
        int wanted = TargetCount;
        for (int n = 0; n < PlacementsPerFrame && active.Count < wanted && idle.Count > 0; n++) TryPlace(z, opening: false, tries: 4, near: false);
    }

    // Forward progress and speed of the target; the floating origin's jump back is neither.
    private void TrackDistance(float z)
    {
        if (!float.IsNaN(lastZ))
        {
            float dz = z - lastZ;
            if (dz > -100f && dz < 100f && Time.DeltaTime > 0f) TargetSpeed = dz / Time.DeltaTime;
            if (dz > 0f && dz < 100f) DistanceKm += dz / 1000f;
        }
        else if (target is null && CarSpawner.PlayerVehicle?.Rigid is { } body) TargetSpeed = body.Velocity.Z;
        lastZ = z;
    }

    /// <summary>Hides a pool car until it is placed again.</summary>
    public void Hide(VX_TrafficCar car)
    {
        int at = active.IndexOf(car);
        if (at >= 0)
        {
            active[at] = active[^1];
            active.RemoveAt(active.Count - 1);
            idle.Push(car);
        }
        if (!car.Object.ActiveSelf) return;
        car.Object.SetActive(false);
        State.OnTrafficCarDisabled?.Invoke(car);
    }

    /// <summary>Puts a pool car on the road at a place of a lane (the pool's own placement, or a test's).</summary>
    public void Show(VX_TrafficCar car, int lane, float z)
    {
        if (!active.Contains(car))
        {
            active.Add(car);
            RemoveIdle(car);
        }
        car.Place(lane, z, LaneSpeed(lane), LaneDirection(lane), Road.LaneX(lane));
        var s = Settings;
        car.SetSpeedSwing(s.speedVariation * (0.4f + 0.6f * (float)random.NextDouble()),
            MathF.Tau / MathF.Max(s.speedSwingSeconds * (0.7f + 0.6f * (float)random.NextDouble()), 1f), (float)random.NextDouble() * MathF.Tau);
        car.Object.SetActive(true);
        State.OnTrafficCarEnabled?.Invoke(car);
    }

    private void RemoveIdle(VX_TrafficCar car)
    {
        if (idle.Count > 0 && idle.Peek() == car)
        {
            idle.Pop();
            return;
        }
        var rest = idle.ToArray();
        idle.Clear();
        for (int i = rest.Length - 1; i >= 0; i--)
            if (rest[i] != car) idle.Push(rest[i]);
    }
}
