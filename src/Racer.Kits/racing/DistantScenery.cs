using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The land far from the road, in bands that move at their own pace: a near band (tree line, rocky ridge, a row of
/// blocks) standing in the world beside the road and passing by, lit and fogged like the rest, and two rings of hills,
/// mountains far beyond, unlit and tinted by the fog at their distance, that follow the camera and only shift a little
/// when it moves across; the city has its skyline alone. Drawn from Medium up.
/// </summary>
public sealed class DistantScenery : Component
{
    public RoadScenery scenery = RoadScenery.Countryside;

    /// <summary>Where the fog closes, metres: the rings stand inside it.</summary>
    public float fogEnd = 330f;

    /// <summary>Windows lit in the skyline (night).</summary>
    public bool lit;

    public int seed = 11;

    /// <summary>What the near band is laid around; the registered player car when unset.</summary>
    public Transform? target;

    /// <summary>The camera the rings stay around; the main camera when unset.</summary>
    public Transform? eye;

    /// <summary>Length of one piece of the near band, metres.</summary>
    public const float ChunkLength = 100f;

    /// <summary>How far out from the road's centre the near band stands, metres.</summary>
    public const float NearBandX = 65f;

    private readonly DetailParts parts = new(ShownAt);
    private readonly List<(Transform Ring, float Follow)> rings = new();
    private readonly List<Transform> chunks = new();

    /// <summary>Every renderer of the distant scenery.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts.Renderers;

    /// <summary>The near band's pieces, moved ahead as the car drives on.</summary>
    public IReadOnlyList<Transform> Chunks => chunks;

    /// <summary>Whether the distant scenery is drawn at a detail: from Medium up.</summary>
    public static bool ShownAt(RenderDetail detail) => detail >= RenderDetail.Medium;

    protected override void Start()
    {
        var env = RenderSettings.Environment;
        var (nearColour, midColour, farColour) = Colours();
        float mid = fogEnd * 0.55f, far = fogEnd * 0.82f;
        bool city = scenery == RoadScenery.City;
        // The city's own blocks line the road and hide all but the skyline at its end: a band or mountains behind
        // them would only be drawn over.
        if (!city) BuildNearBand(nearColour);
        AddRing(city ? "Skyline" : "Hills", mid, Tinted(midColour, env, mid), MidHeights(), 0.25f, lit && city);
        if (!city) AddRing("Mountains", far, Tinted(farColour, env, far), FarHeights(), 0.1f, false);
        Place();
    }

    private (Color Near, Color Mid, Color Far) Colours() => scenery switch
    {
        RoadScenery.City => (new Color(0.16f, 0.17f, 0.2f), new Color(0.07f, 0.08f, 0.11f), new Color(0.05f, 0.06f, 0.1f)),
        RoadScenery.Desert => (new Color(0.55f, 0.36f, 0.25f), new Color(0.6f, 0.38f, 0.3f), new Color(0.45f, 0.3f, 0.38f)),
        RoadScenery.Coast => (new Color(0.2f, 0.36f, 0.2f), new Color(0.26f, 0.36f, 0.3f), new Color(0.34f, 0.4f, 0.44f)),
        _ => (new Color(0.12f, 0.26f, 0.12f), new Color(0.24f, 0.36f, 0.26f), new Color(0.36f, 0.44f, 0.54f)),
    };

    private static Color Tinted(Color c, RenderEnvironment env, float distance) => Color.Lerp(c, env.FogColor, env.FogAmount(distance));

    // Seen from the road, the sea lies toward +X on the coast: the rings drop to the water there.
    private float LandAt(float azimuth) => scenery != RoadScenery.Coast ? 1f
        : Math.Clamp(0.5f - MathF.Sin(azimuth * MathF.PI / 180f) * 1.6f, 0f, 1f);

    private Func<float, float> MidHeights()
    {
        var hills = SkyMeshes.Hills(seed, 5f, 24f, 5);
        return scenery switch
        {
            // Blocks of towers: the height steps at every few degrees.
            RoadScenery.City => az => 16f + 55f * Step(az, 2.5f, seed),
            // Mesas: hills cut flat at their tops.
            RoadScenery.Desert => az => MathF.Min(hills(az) * 1.2f, 20f) - 4f,
            _ => az => hills(az) * LandAt(az),
        };
    }

    private Func<float, float> FarHeights()
    {
        var peaks = SkyMeshes.Hills(seed + 7, 12f, 58f, 6);
        return scenery == RoadScenery.City ? az => peaks(az) * 0.5f : az => peaks(az) * LandAt(az);
    }

    // A height from 0 to 1 that holds over each width of azimuth (a skyline of blocks).
    private static float Step(float azimuth, float width, int seed)
    {
        uint h = (uint)MathF.Floor(azimuth / width) * 2654435761u ^ (uint)seed * 40503u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        float v = (h & 0xFFFF) / 65535f;
        return v * v;
    }

    private MeshRenderer Part(string name, Mesh mesh, Material[] materials, Transform parent)
    {
        var r = ShapeFactory.Create(name, mesh, materials[0], parent, Vector3.Zero, Vector3.One);
        r.SharedMaterials = materials;
        r.CastShadows = false;
        // Not on the scenery layer: the host thins that out with distance, which would leave gaps in the band.
        parts.Add(r);
        return r;
    }

    private void AddRing(string name, float radius, Color colour, Func<float, float> heights, float follow, bool windows)
    {
        var b = new MeshBuilder();
        // Only the arc ahead and to the sides: every view of the race camera looks forward.
        SkyMeshes.Ring(b, radius, 120, heights, -120f, 120f);
        b.NextSubMesh();
        var mats = new List<Material> { new(name, colour) { Unlit = true } };
        if (windows)
        {
            // Rows of lit windows over the towers' faces, a little in front of them.
            var random = new Random(seed + 3);
            for (int i = 0; i < 300; i++)
            {
                float az = -120f + 240f * (float)random.NextDouble();
                float top = heights(az) - 3f;
                if (top < 6f) continue;
                float y = 3f + (top - 3f) * (float)random.NextDouble();
                var d = SkyMeshes.Direction(az, 0f) * (radius * 0.995f);
                SkyMeshes.Disc(b, d with { Y = y }, 0.55f, 0.45f, 4);
            }
            b.NextSubMesh();
            mats.Add(new Material("Skyline Windows", Color.Lerp(new Color(1f, 0.8f, 0.5f), RenderSettings.Environment.FogColor, 0.35f)) { Unlit = true });
        }
        var holder = new SceneObject(World, name, Transform);
        Part(name, b.Build(name), mats.ToArray(), holder.Transform);
        rings.Add((holder.Transform, follow));
    }

    // The near band: one piece per side and length, its top at the same height where pieces meet, facing the road.
    private void BuildNearBand(Color colour)
    {
        var material = new Material("Far Band", colour);
        float reach = fogEnd + ChunkLength;
        int perSide = (int)MathF.Ceiling(reach / ChunkLength) + 1;
        for (int side = 0; side < 2; side++)
        {
            if (scenery == RoadScenery.Coast && side == 1) continue;
            for (int i = 0; i < perSide; i++)
            {
                var mesh = NearBandMesh(i % 3);
                var holder = new SceneObject(World, side == 0 ? "Far Band L" : "Far Band R", Transform);
                holder.Transform.LocalPosition = new Vector3(side == 0 ? -NearBandX : NearBandX, 0f, (i - 0.5f) * ChunkLength);
                if (side == 0) holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                Part("Far Band", mesh, new[] { material }, holder.Transform);
                chunks.Add(holder.Transform);
            }
        }
    }

    // One piece of the band facing -X (turned round for the left side), from z -L/2 to L/2, its top meeting the next
    // piece at the same height.
    private Mesh NearBandMesh(int variant) => RoadMeshes.Cached($"farband|{scenery}|{variant}|{seed}", () =>
    {
        var random = new Random(seed * 31 + variant);
        var b = new MeshBuilder();
        const int steps = 40;
        float baseHeight = scenery switch { RoadScenery.City => 14f, RoadScenery.Desert => 5f, _ => 8.5f };
        float prevH = baseHeight, prevZ = -ChunkLength / 2f;
        for (int i = 1; i <= steps; i++)
        {
            float z = -ChunkLength / 2f + i * ChunkLength / steps;
            float h = i == steps ? baseHeight : scenery switch
            {
                RoadScenery.City => i % 4 == 0 ? baseHeight * (0.6f + 1.2f * (float)random.NextDouble()) : prevH,
                RoadScenery.Desert => MathF.Max(2f, prevH + ((float)random.NextDouble() - 0.5f) * 5f),
                _ => baseHeight * (0.75f + 0.5f * (float)random.NextDouble()),
            };
            b.Quad(new(0f, -1f, z), new(0f, h, z), new(0f, prevH, prevZ), new(0f, -1f, prevZ));
            prevH = h;
            prevZ = z;
        }
        return b.Build("Far Band");
    });

    protected override void LateUpdate()
    {
        parts.Show(RenderWorld.Of(World).Detail);
        Place();
    }

    private void Place()
    {
        var at = eye ?? Camera.Main?.Transform;
        if (at is not null)
        {
            var p = at.Position;
            foreach (var (ring, follow) in rings) ring.Position = new Vector3(p.X * (1f - follow), 0f, p.Z);
        }
        var t = target ?? CarSpawner.PlayerVehicle?.Transform ?? at;
        if (t is null || chunks.Count == 0) return;
        int perSide = chunks.Count / (scenery == RoadScenery.Coast ? 1 : 2);
        float span = perSide * ChunkLength, z = t.Position.Z, behind = ChunkLength;
        foreach (var c in chunks)
        {
            var p = c.Position;
            while (p.Z + ChunkLength / 2f < z - behind) p.Z += span;
            while (p.Z - ChunkLength / 2f > z - behind + span) p.Z -= span;
            c.Position = p;
        }
    }
}
