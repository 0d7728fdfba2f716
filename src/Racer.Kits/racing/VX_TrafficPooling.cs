using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Timing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The traffic: a pool of cars, vans, trucks and buses under the "Traffic Container" object, driving
/// their lanes at the lanes' speeds. A car that falls behind the player (or runs too far ahead) is
/// hidden and brought back ahead in a lane where it overlaps nothing.
/// </summary>
public sealed partial class VX_TrafficPooling : Component
{
    public const string ContainerName = "Traffic Container";

    private static VX_TrafficPooling? instance;

    /// <summary>The one of the running world, or null (none in this scene, or it was destroyed).</summary>
    public static VX_TrafficPooling? Instance => instance.Exists() && instance!.World == Racer.Engine.World.CurrentOrNull ? instance : null;

    /// <summary>A pool car was placed ahead and shown (an online race mirrors it).</summary>
    public static event Action<VX_TrafficCar>? OnTrafficCarEnabled;

    /// <summary>A pool car was hidden.</summary>
    public static event Action<VX_TrafficCar>? OnTrafficCarDisabled;

    /// <summary>
    /// Makes a traffic car from its template under the container; null makes plain copies. An online
    /// race sets it to spawn networked cars.
    /// </summary>
    public static Func<Template, Transform, SceneObject>? CarFactory { get; set; }

    /// <summary>The object all traffic lives under (hidden by the race-end panel).</summary>
    public SceneObject? container;

    public bool twoWay;
    public TrafficSettings? settings;
    public RoadSettings? road;

    /// <summary>The car the traffic is kept around; the registered player car when unset.</summary>
    public Transform? target;

    /// <summary>Seed of the traffic's randomness; 0 picks one.</summary>
    public int seed;

    private readonly List<VX_TrafficCar> cars = new();
    private Random random = new();
    private bool filled;

    public IReadOnlyList<VX_TrafficCar> Cars => cars;
    public TrafficSettings Settings => settings ??= VX_VeloraProperties.Instance.traffic;
    public RoadSettings Road => road ??= VX_Road.Instance?.Settings ?? VX_VeloraProperties.Instance.road;

    /// <summary>Speed of a lane in m/s, always positive; its direction is <see cref="LaneDirection"/>.</summary>
    public float LaneSpeed(int lane) => MathF.Abs(LaneSpeeds[Math.Clamp(lane, 0, LaneSpeeds.Length - 1)]) / 3.6f;

    public int LaneDirection(int lane) => twoWay && LaneSpeeds[Math.Clamp(lane, 0, LaneSpeeds.Length - 1)] < 0f ? -1 : 1;

    private float[] LaneSpeeds => twoWay ? Settings.laneSpeedsTwoWay : Settings.laneSpeedsOneWay;

    protected override void Awake()
    {
        KitLayers.Ensure();
        instance = this;
        random = seed != 0 ? new Random(seed) : new Random();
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
        foreach (var car in cars)
        {
            if (!car.Object.ActiveSelf) continue;
            car.Drive(dt, AllowedSpeed(car));
        }
    }

    protected override void Update()
    {
        var t = Target;
        float z = t?.Position.Z ?? Transform.Position.Z;
        var s = Settings;
        if (!filled)
        {
            filled = true;
            foreach (var car in cars) TryPlace(car, z, z + 40f, z + s.spawnAhead, tries: 12);
            return;
        }
        foreach (var car in cars)
        {
            if (!car.Object.ActiveSelf) continue;
            float rel = car.Transform.Position.Z - z;
            if (rel < -s.despawnBehind || rel > s.spawnAhead + 150f) Hide(car);
        }
        foreach (var car in cars)
            if (!car.Object.ActiveSelf) TryPlace(car, z, z + s.spawnNearest, z + s.spawnAhead, tries: 4);
    }

    /// <summary>Hides a pool car until it is placed again.</summary>
    public void Hide(VX_TrafficCar car)
    {
        if (!car.Object.ActiveSelf) return;
        car.Object.SetActive(false);
        OnTrafficCarDisabled?.Invoke(car);
    }
}
