using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The endless road: segments of asphalt with lane markings, guard rails that stop a car, and scenery,
/// moved ahead of the player as it drives on. The road runs along +Z centred on X = 0; on a two-way
/// road the lanes at X ≤ 0 carry the oncoming traffic.
/// </summary>
public sealed class VX_Road : Component
{
    public const float RailHeight = 1.1f;
    public const float RailThickness = 0.4f;
    public const float Shoulder = 0.6f;

    public bool twoWay;
    public RoadSettings? settings;

    /// <summary>What the road is laid around; the registered player car when unset.</summary>
    public Transform? target;

    public Color asphalt = new(0.2f, 0.2f, 0.22f);
    public Color grass = new(0.24f, 0.42f, 0.2f);

    /// <summary>Street lamps give light (night maps); they are drawn either way.</summary>
    public bool lampsLit;

    private readonly List<Transform> segments = new();

    public static VX_Road? Instance { get; private set; }

    public RoadSettings Settings => settings ??= VX_VeloraProperties.Instance.road;
    public IReadOnlyList<Transform> Segments => segments;

    /// <summary>The sideways coordinate of the rail faces toward the road.</summary>
    public float RailInnerX => Settings.HalfWidth + Shoulder;

    protected override void Awake()
    {
        KitLayers.Ensure();
        Instance = this;
        if (segments.Count == 0) Build();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Build()
    {
        var s = Settings;
        var white = new Material("Marking", new Color(0.92f, 0.92f, 0.9f));
        var yellow = new Material("Centre Line", new Color(0.95f, 0.75f, 0.1f));
        var asphaltMat = new Material("Asphalt", asphalt);
        var grassMat = new Material("Grass", grass);
        var railMats = RoadMeshes.Materials(new Color(0.7f, 0.72f, 0.75f), new Color(0.45f, 0.45f, 0.48f));
        var lampMats = RoadMeshes.Materials(new Color(0.35f, 0.36f, 0.38f), new Color(1f, 0.9f, 0.7f));
        lampMats[1].Emission = new Color(1f, 0.85f, 0.6f);
        var treeMats = RoadMeshes.Materials(new Color(0.35f, 0.24f, 0.14f), new Color(0.16f, 0.36f, 0.14f));
        for (int i = 0; i < s.segments; i++)
        {
            var seg = new SceneObject(World, $"Road Segment {i}", Transform);
            seg.Transform.LocalPosition = new Vector3(0f, 0f, (i - 1) * s.segmentLength);
            BuildSegment(seg, i, s, asphaltMat, grassMat, white, yellow, railMats, lampMats, treeMats);
            segments.Add(seg.Transform);
        }
    }

    private void BuildSegment(SceneObject seg, int index, RoadSettings s, Material asphaltMat, Material grassMat, Material white, Material yellow,
        Material[] railMats, Material[] lampMats, Material[] treeMats)
    {
        float len = s.segmentLength, half = s.HalfWidth;
        var surface = ShapeFactory.Create("Surface", Primitives.Box, asphaltMat, seg.Transform,
            new Vector3(0f, -0.5f, len / 2f), new Vector3((half + Shoulder) * 2f, 1f, len));
        surface.Object.Layer = KitLayers.Road;
        surface.CastShadows = false;
        surface.Object.AddComponent<BoxCollider>().Friction = 0.9f;

        var marks = ShapeFactory.Create("Markings", RoadMeshes.Markings(s, twoWay), white, seg.Transform, Vector3.Zero, Vector3.One);
        marks.SharedMaterials = new[] { white, yellow };
        marks.CastShadows = false;

        foreach (float side in stackalloc[] { -1f, 1f })
        {
            string name = side < 0 ? "Rail L" : "Rail R";
            float x = side * (RailInnerX + RailThickness / 2f);
            var rail = ShapeFactory.Create(name, RoadMeshes.Rail(len), railMats[0], seg.Transform, new Vector3(x, 0f, 0f), Vector3.One);
            rail.SharedMaterials = railMats;
            rail.Object.Layer = KitLayers.Rail;
            var box = rail.Object.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, RailHeight / 2f, len / 2f);
            box.Size = new Vector3(RailThickness, RailHeight, len);
            box.Friction = 0.15f;

            var field = ShapeFactory.Create(side < 0 ? "Verge L" : "Verge R", Primitives.Plane, grassMat, seg.Transform,
                new Vector3(side * (RailInnerX + 39f), -0.02f, len / 2f), new Vector3(78f, 1f, len));
            field.Object.Layer = KitLayers.Scenery;
            field.CastShadows = false;
            AddScenery(seg, index, side, len, lampMats, treeMats);
        }
    }

    private void AddScenery(SceneObject seg, int index, float side, float len, Material[] lampMats, Material[] treeMats)
    {
        float railX = side * (RailInnerX + 1.4f);
        // Lamps on alternate sides, one per segment, their arms over the road.
        if ((index % 2 == 0) == (side < 0))
        {
            var lamp = ShapeFactory.Create("Lamp Post", RoadMeshes.LampPost, lampMats[0], seg.Transform, new Vector3(railX, 0f, len / 2f), Vector3.One,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0 ? 0f : MathF.PI));
            lamp.SharedMaterials = lampMats;
            lamp.Object.Layer = KitLayers.Scenery;
            if (lampsLit)
            {
                var light = new SceneObject(World, "Lamp Light", lamp.Transform);
                light.Transform.LocalPosition = new Vector3(2.3f, 8.5f, 0f);
                var l = light.AddComponent<Light>();
                l.Type = LightType.Point;
                l.Range = 22f;
                l.Intensity = 1.2f;
                l.Color = new Color(1f, 0.86f, 0.62f);
            }
        }
        // A deterministic scatter of trees, different per segment and side.
        uint h = (uint)(index * 73856093) ^ (uint)(side < 0 ? 19349663 : 83492791);
        for (int k = 0; k < 3; k++)
        {
            h = h * 1664525u + 1013904223u;
            float z = (h >> 8) % 1000 / 1000f * len;
            float dx = 6f + (h >> 20) % 18;
            var tree = ShapeFactory.Create("Tree", RoadMeshes.Tree, treeMats[0], seg.Transform,
                new Vector3(side * (RailInnerX + dx), 0f, z), Vector3.One * (0.8f + (h & 7) * 0.08f));
            tree.SharedMaterials = treeMats;
            tree.Object.Layer = KitLayers.Scenery;
        }
    }

    protected override void LateUpdate()
    {
        var t = target ?? CarSpawner.PlayerVehicle?.Transform;
        if (t is null || segments.Count == 0) return;
        var s = Settings;
        float span = s.segmentLength * segments.Count;
        float z = t.Position.Z;
        foreach (var seg in segments)
        {
            var p = seg.Position;
            // A segment that fell behind goes to the front; one left too far ahead (the car was put back) returns.
            while (p.Z + s.segmentLength < z - s.behind) p.Z += span;
            while (p.Z > z - s.behind + span) p.Z -= span;
            seg.Position = p;
        }
    }
}
