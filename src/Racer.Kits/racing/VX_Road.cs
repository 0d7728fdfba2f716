/*
 * Builds a driving road from a fixed set of segments and keeps reusing them around a moving
 * target. Awake registers the road as its world's instance and runs Build, which makes the shared
 * materials first and then fills each segment with surface, rails, markings and scenery. After
 * that nothing new is built here: LateUpdate passes the current render detail to ShowDetail and
 * moves segments by whole lengths of the set. Layout choices such as scenery, colours and wetness
 * are read during Build, so they must be set before Awake. Positions derive from the segment
 * index, so a given index gets the same layout on each build.
 */
using Racer.Engine;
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
public sealed partial class VX_Road : Component
{
    public const float RailHeight = 1.1f;
    public const float RailThickness = 0.4f;
    /// <summary>
    /// Strip between the outer lane edge and the rail face; it widens the asphalt slab and, through
    /// RailInnerX, pushes out everything placed beside the road.
    /// </summary>
    public const float Shoulder = 0.6f;

    /// <summary>
    /// Markings and studs are built from this once, during Awake; changing it later leaves the
    /// finished segments as they are.
    /// </summary>
    public bool twoWay;
    public RoadSettings? settings;

    /// <summary>What the road is laid around; the registered player car when unset.</summary>
    public Transform? target;

    public Color asphalt = new(0.2f, 0.2f, 0.22f);
    public Color grass = new(0.24f, 0.42f, 0.2f);

    /// <summary>Street lamps give light (night maps); they are drawn either way.</summary>
    public bool lampsLit;

    /// <summary>A rain-soaked road: darker asphalt, dimmer paint and puddles that catch the light.</summary>
    public bool wet;

    /// <summary>What lines the road.</summary>
    public RoadScenery scenery = RoadScenery.Countryside;

    private Material[] sceneryMats = Array.Empty<Material>();
    /// <summary>
    /// Made by MakeSceneryMaterials before the first segment is built, which is what the
    /// null-forgiving uses in BuildSegment rely on.
    /// </summary>
    private Material? sandMat, seaMat;

    /// <summary>
    /// In build order, not in order along the road: once segments have been recycled, the first
    /// entry may be the farthest ahead.
    /// </summary>
    private readonly List<Transform> segments = new();

    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public VX_Road? instance;
    }

    /// <summary>
    /// Looked up through the current world on each access, so roads in two worlds do not overwrite
    /// each other's registration.
    /// </summary>
    private static PerWorld State => World.Current.State<PerWorld>();

    private static VX_Road? instance { get => State.instance; set => State.instance = value; }

    /// <summary>The one of the running world, or null (none in this scene, or it was destroyed).</summary>
    public static VX_Road? Instance => Racer.Engine.World.CurrentOrNull is null ? null : instance.Exists() ? instance : null;

    /// <summary>
    /// The fallback is stored on first read. LateUpdate takes segmentLength from here too, so
    /// swapping in settings with another length after Build would no longer match the spacing of
    /// the segments.
    /// </summary>
    public RoadSettings Settings => settings ??= VX_VeloraProperties.Instance.road;
    public IReadOnlyList<Transform> Segments => segments;

    /// <summary>The sideways coordinate of the rail faces toward the road.</summary>
    public float RailInnerX => Settings.HalfWidth + Shoulder;

    protected override void Awake()
    {
        // Comes before Build, which assigns KitLayers values to the objects it creates.
        KitLayers.Ensure();
        instance = this;
        if (segments.Count == 0) Build();
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it is still this road's; if a later road has woken
        // and taken over, that one stays registered.
        if (instance == this) instance = null;
    }

    private void Build()
    {
        var s = Settings;
        // Paint a shade brighter than plain white, with a little glow of its own, so the lines still read in the fog
        // and at speed; more on a night road, where the beads in the paint give the headlights back.
        float glow = lampsLit ? 0.2f : 0.07f;
        var white = new Material("Marking", wet ? new Color(0.74f, 0.76f, 0.78f) : new Color(0.97f, 0.97f, 0.95f)) { Emission = new Color(glow, glow, glow) };
        // Blue stays at zero and green at three quarters of the glow, so the line shines yellow
        // instead of white: on a lit road the emission is (0.2, 0.15, 0).
        var yellow = new Material("Centre Line", wet ? new Color(0.78f, 0.62f, 0.12f) : new Color(0.98f, 0.78f, 0.1f)) { Emission = new Color(glow, glow * 0.75f, 0f) };
        MakeSurfaceMaterials();
        puddle = new Material("Puddle", new Color(0.2f, 0.23f, 0.28f)) { Emission = new Color(0.04f, 0.05f, 0.06f) };
        var grassMat = new Material("Grass", grass);
        var railMats = RoadMeshes.Materials(new Color(0.7f, 0.72f, 0.75f), new Color(0.45f, 0.45f, 0.48f));
        var lampMats = RoadMeshes.Materials(new Color(0.35f, 0.36f, 0.38f), new Color(1f, 0.9f, 0.7f));
        // Set whether or not lampsLit is on; that flag only decides in AddLamp whether a point
        // light is added.
        lampMats[1].Emission = new Color(1f, 0.85f, 0.6f);
        var treeMats = RoadMeshes.Materials(new Color(0.35f, 0.24f, 0.14f), new Color(0.16f, 0.36f, 0.14f));
        MakeSceneryMaterials();
        for (int i = 0; i < s.segments; i++)
        {
            var seg = new SceneObject(World, $"Road Segment {i}", Transform);
            // Starts one segment behind the origin so there is road behind the car too: with 100 m
            // segments they begin at -100, 0, 100 and so on.
            seg.Transform.LocalPosition = new Vector3(0f, 0f, (i - 1) * s.segmentLength);
            BuildSegment(seg, i, s, grassMat, white, yellow, railMats, lampMats, treeMats);
            segments.Add(seg.Transform);
        }
    }

    /// <summary>
    /// Places everything in the segment's local space, with Z from 0 to len, so moving the
    /// segment's transform carries its meshes, colliders and lights along.
    /// </summary>
    private void BuildSegment(SceneObject seg, int index, RoadSettings s, Material grassMat, Material white, Material yellow,
        Material[] railMats, Material[] lampMats, Material[] treeMats)
    {
        float len = s.segmentLength, half = s.HalfWidth;
        // One metre thick and centred at -0.5, which puts the driving surface at Y = 0. The width
        // reaches exactly to both rail faces.
        var surface = ShapeFactory.Create("Surface", Primitives.Box, surfaceMats[0], seg.Transform,
            new Vector3(0f, -0.5f, len / 2f), new Vector3((half + Shoulder) * 2f, 1f, len));
        // All the surface materials are assigned even to the plain box, because ShowDetail later
        // swaps only the mesh.
        surface.SharedMaterials = surfaceMats;
        surfaces.Add(surface);
        surface.Object.Layer = KitLayers.Road;
        surface.CastShadows = false;
        surface.Object.AddComponent<BoxCollider>().Friction = 0.9f;

        if (wet) AddPuddles(seg, index, s);

        var marks = ShapeFactory.Create("Markings", RoadMeshes.Markings(s, twoWay), white, seg.Transform, Vector3.Zero, Vector3.One);
        marks.SharedMaterials = new[] { white, yellow };
        marks.CastShadows = false;
        AddDetail(seg, index, s);

        foreach (float side in stackalloc[] { -1f, 1f })
        {
            string name = side < 0 ? "Rail L" : "Rail R";
            // Half the thickness is added so that the rail's inner face, not its centre, lies on
            // RailInnerX.
            float x = side * (RailInnerX + RailThickness / 2f);
            var rail = ShapeFactory.Create(name, RoadMeshes.Rail(len), railMats[0], seg.Transform, new Vector3(x, 0f, 0f), Vector3.One);
            rail.SharedMaterials = railMats;
            rail.Object.Layer = KitLayers.Rail;
            var box = rail.Object.AddComponent<BoxCollider>();
            // The rail object sits unscaled at the segment's start, so the box is shifted by half
            // its height and length to cover the rail from the ground up.
            box.Center = new Vector3(0f, RailHeight / 2f, len / 2f);
            box.Size = new Vector3(RailThickness, RailHeight, len);
            // Far below the asphalt's 0.9, so a car scraping along the rail tends to slide on
            // rather than catch.
            box.Friction = 0.15f;

            bool beach = scenery == RoadScenery.Coast && side > 0;
            // The offset is half the width, so the ground starts at the rail face: 39 for 78 m of
            // grass, 9 for 18 m of sand. It lies 2 cm below the asphalt's top.
            var field = ShapeFactory.Create(side < 0 ? "Verge L" : "Verge R", Primitives.Plane, beach ? sandMat! : grassMat, seg.Transform,
                new Vector3(side * (RailInnerX + (beach ? 9f : 39f)), -0.02f, len / 2f), new Vector3(beach ? 18f : 78f, 1f, len));
            field.Object.Layer = KitLayers.Scenery;
            field.CastShadows = false;
            if (beach)
            {
                // Begins where the sand ends: a centre at 18 + 150 with a width of 300 covers 18 m
                // to 318 m from the rail face.
                var sea = ShapeFactory.Create("Sea", Primitives.Plane, seaMat!, seg.Transform, new Vector3(RailInnerX + 18f + 150f, -0.3f, len / 2f),
                    new Vector3(300f, 1f, len));
                sea.Object.Layer = KitLayers.Scenery;
                sea.CastShadows = false;
            }
            if (scenery == RoadScenery.Countryside) AddScenery(seg, index, side, len, lampMats, treeMats);
            else AddSetScenery(seg, index, side, len, lampMats);
        }
    }

    private Material? puddle;

    // Flat sheets of water scattered over the lanes, a different pattern on every segment.
    private void AddPuddles(SceneObject seg, int index, RoadSettings s)
    {
        // Seeded by the index alone, so a segment keeps its pattern on every build; the cast keeps
        // the low 32 bits.
        uint h = (uint)(index * 2654435761u) ^ 0x9E3779B9u;
        for (int k = 0; k < 4; k++)
        {
            h = h * 1664525u + 1013904223u;
            // The random part runs from -1 to just under 1, which keeps each puddle's centre at
            // least 1 m inside the outer lane edge.
            float x = ((h >> 8) % 1000 / 1000f * 2f - 1f) * (s.HalfWidth - 1f);
            float z = (h >> 18) % 1000 / 1000f * s.segmentLength;
            // The low four bits give 1.5 to 5.25 m. A value of 8 gives 3.5 m across and, with the
            // 1.8 factor below, 6.3 m along the road.
            float size = 1.5f + (h & 15) * 0.25f;
            // Raised 5 mm so the sheet does not flicker against the asphalt at Y = 0.
            var p = ShapeFactory.Create("Puddle", Primitives.Plane, puddle!, seg.Transform, new Vector3(x, 0.005f, z), new Vector3(size, 1f, size * 1.8f));
            p.CastShadows = false;
        }
    }

    private void AddScenery(SceneObject seg, int index, float side, float len, Material[] lampMats, Material[] treeMats)
    {
        float railX = side * (RailInnerX + 1.4f);
        // Lamps on alternate sides, one per segment, their arms over the road.
        if ((index % 2 == 0) == (side < 0)) AddLamp(seg, railX, side, len, lampMats);
        // A deterministic scatter of trees, different per segment and side.
        uint h = (uint)(index * 73856093) ^ (uint)(side < 0 ? 19349663 : 83492791);
        for (int k = 0; k < 3; k++)
        {
            h = h * 1664525u + 1013904223u;
            float z = (h >> 8) % 1000 / 1000f * len;
            // Trees stand 6 to 23 m out from the rail face, in whole metres.
            float dx = 6f + (h >> 20) % 18;
            var tree = ShapeFactory.Create("Tree", RoadMeshes.Tree, treeMats[0], seg.Transform,
                new Vector3(side * (RailInnerX + dx), 0f, z), Vector3.One * (0.8f + (h & 7) * 0.08f));
            tree.SharedMaterials = treeMats;
            tree.Object.Layer = KitLayers.Scenery;
        }
    }

    // The sets' materials, made once per road and shared by every segment.
    private void MakeSceneryMaterials()
    {
        sandMat = new Material("Sand", new Color(0.86f, 0.77f, 0.55f));
        seaMat = new Material("Sea", new Color(0.10f, 0.33f, 0.52f)) { Emission = new Color(0.01f, 0.04f, 0.07f) };
        // Windows follow lampsLit: warm and glowing on a lit road, dull blue without emission
        // otherwise.
        var window = new Material("Windows", lampsLit ? new Color(1f, 0.85f, 0.55f) : new Color(0.25f, 0.35f, 0.45f))
        {
            Emission = lampsLit ? new Color(0.9f, 0.72f, 0.4f) : new Color(0f, 0f, 0f),
        };
        // The order is a contract with AddSetScenery, which picks by index. City: 0 to 2 walls, 3
        // windows, 4 bridge, 5 pillars. Desert: 0 cactus, 1 rock. Coast hands the whole array to
        // each palm. Countryside needs none, since AddScenery uses the tree materials.
        sceneryMats = scenery switch
        {
            RoadScenery.City => new[]
            {
                new Material("Wall A", new Color(0.55f, 0.53f, 0.5f)), new Material("Wall B", new Color(0.42f, 0.45f, 0.5f)),
                new Material("Wall C", new Color(0.62f, 0.5f, 0.4f)), window,
                new Material("Bridge", new Color(0.58f, 0.58f, 0.56f)), new Material("Pillar", new Color(0.48f, 0.48f, 0.47f)),
            },
            RoadScenery.Desert => new[] { new Material("Cactus", new Color(0.25f, 0.45f, 0.2f)), new Material("Rock", new Color(0.62f, 0.42f, 0.3f)) },
            RoadScenery.Coast => new[] { new Material("Palm Trunk", new Color(0.5f, 0.38f, 0.24f)), new Material("Fronds", new Color(0.2f, 0.5f, 0.22f)) },
            _ => Array.Empty<Material>(),
        };
    }

    // City blocks and overpasses, desert cacti and rocks, coastal palms; a lamp every other segment.
    private void AddSetScenery(SceneObject seg, int index, float side, float len, Material[] lampMats)
    {
        float railX = side * (RailInnerX + 1.4f);
        // Other sets get one lamp per segment on alternating sides. Desert keeps only indices 0,
        // 4, 8 and so on, which are even, so its lamps all stand on the left.
        bool lamps = scenery != RoadScenery.Desert || index % 4 == 0;
        if (lamps && (index % 2 == 0) == (side < 0)) AddLamp(seg, railX, side, len, lampMats);
        // Left and right get different seeds. The int product passes the int range from index 30
        // on and wraps in unchecked arithmetic.
        uint h = (uint)(index * 73856093) ^ (uint)(side < 0 ? 19349663 : 83492791);
        // Returns 0 to 0.9999 and advances the shared h, so the order of calls fixes the layout:
        // an extra draw changes everything placed after it on that side of the segment.
        float Next()
        {
            h = h * 1664525u + 1013904223u;
            return (h >> 8) % 10000 / 10000f;
        }
        // A half turn on the left makes the same side of the building mesh face the road on both
        // sides.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0 ? MathF.PI : 0f);
        switch (scenery)
        {
            case RoadScenery.City:
                // Steps by building rather than by a fixed amount. From z = 2, a 12 m front and a
                // gap draw of 0.5 put the next one at 2 + 12 + 2 + 2 = 18.
                for (float z = 2f; z < len - 4f;)
                {
                    float depth = 10f + Next() * 12f, width = 9f + Next() * 10f, height = 12f + Next() * 34f;
                    // Cuts the last building at the segment's end so it does not run into the next
                    // segment. The loop condition leaves it more than 4 m.
                    if (z + width > len) width = len - z;
                    int wall = (int)(Next() * 3f) % 3;
                    // Half the depth is added so that every front stands 9 m from the rail face
                    // and deeper buildings grow away from the road.
                    var b = ShapeFactory.Create("Building", SceneryMeshes.Building, sceneryMats[wall], seg.Transform,
                        new Vector3(side * (RailInnerX + 9f + depth / 2f), 0f, z + width / 2f), new Vector3(depth, height, width), facing);
                    b.SharedMaterials = new[] { sceneryMats[wall], sceneryMats[3] };
                    b.Object.Layer = KitLayers.Scenery;
                    z += width + 2f + Next() * 4f;
                }
                // This method runs once per side, so the side test keeps the bridge from being
                // built twice; it falls on segments 1, 5, 9 and so on.
                if (side < 0 && index % 4 == 1)
                {
                    float span = (RailInnerX + 3f) * 2f;
                    var bridge = ShapeFactory.Create("Overpass", SceneryMeshes.Overpass(span), sceneryMats[4], seg.Transform, new Vector3(0f, 0f, len / 2f), Vector3.One);
                    bridge.SharedMaterials = new[] { sceneryMats[4], sceneryMats[5] };
                    bridge.Object.Layer = KitLayers.Scenery;
                }
                break;
            case RoadScenery.Desert:
                for (int k = 0; k < 3; k++)
                {
                    // Each plant or rock takes five draws: kind, sideways place, place along the
                    // road, size and turn.
                    bool rock = Next() < 0.45f;
                    var r = ShapeFactory.Create(rock ? "Rock" : "Cactus", rock ? SceneryMeshes.Rock : SceneryMeshes.Cactus, sceneryMats[rock ? 1 : 0],
                        seg.Transform, new Vector3(side * (RailInnerX + 5f + Next() * 30f), 0f, Next() * len), Vector3.One * (0.7f + Next() * 0.8f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next() * MathF.Tau));
                    r.Object.Layer = KitLayers.Scenery;
                }
                break;
            case RoadScenery.Coast:
                // Palms on the land side, and a few along the beach.
                int palms = side < 0 ? 3 : 1;
                for (int k = 0; k < palms; k++)
                {
                    // On the beach side palms stay within 12 m of the rail face, inside the 18 m
                    // of sand; on land they reach out to 24 m.
                    var p = ShapeFactory.Create("Palm", SceneryMeshes.Palm, sceneryMats[0], seg.Transform,
                        new Vector3(side * (RailInnerX + 4f + Next() * (side < 0 ? 20f : 8f)), 0f, Next() * len), Vector3.One * (0.8f + Next() * 0.5f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next() * MathF.Tau));
                    p.SharedMaterials = sceneryMats;
                    p.Object.Layer = KitLayers.Scenery;
                }
                break;
        }
    }

    private void AddLamp(SceneObject seg, float railX, float side, float len, Material[] lampMats)
    {
        // The half turn on the right points the lamp's local +X toward the road on either side.
        var lamp = ShapeFactory.Create("Lamp Post", RoadMeshes.LampPost, lampMats[0], seg.Transform, new Vector3(railX, 0f, len / 2f), Vector3.One,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0 ? 0f : MathF.PI));
        lamp.SharedMaterials = lampMats;
        lamp.Object.Layer = KitLayers.Scenery;
        if (!lampsLit) return;
        var light = new SceneObject(World, "Lamp Light", lamp.Transform);
        // The post stands 1.4 m outside the rail face, so 2.3 m along its +X puts the light 0.9 m
        // inside it, above the road.
        light.Transform.LocalPosition = new Vector3(2.3f, 8.5f, 0f);
        var l = light.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = 22f;
        l.Intensity = 1.2f;
        l.Color = new Color(1f, 0.86f, 0.62f);
    }

    protected override void LateUpdate()
    {
        // Runs before the early return, so a change of detail shows even while there is no target
        // to follow.
        ShowDetail(RenderWorld.Of(World).Detail);
        var t = target ?? CarSpawner.PlayerVehicle?.Transform;
        if (t is null || segments.Count == 0) return;
        var s = Settings;
        // Length of the whole set. Moving a segment by exactly this much keeps the row without
        // gaps or overlaps; it must be above zero or the loops below could not end.
        float span = s.segmentLength * segments.Count;
        float z = t.Position.Z;
        foreach (var seg in segments)
        {
            // With five 100 m segments, behind = 50 and the target at 160, the segment at 0 ends
            // at 100, short of 110, and goes to 500, right after the one at 400. It would return
            // only beyond 610, so it does not flip back and forth. The loops, rather than single
            // steps, also cover jumps of several spans.
            var p = seg.Position;
            // A segment that fell behind goes to the front; one left too far ahead (the car was put back) returns.
            while (p.Z + s.segmentLength < z - s.behind) p.Z += span;
            while (p.Z > z - s.behind + span) p.Z -= span;
            seg.Position = p;
        }
    }
}
