using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>
/// What hangs in a map's sky: the sun (or the moon) with its glow, where the scene's sun light comes from, stars at
/// night, and two layers of clouds drifting slowly; an overcast sky has no disc and low banks of grey instead. All of
/// it is unlit and follows the camera, so it stays at the sky's distance; it is drawn from Medium up.
/// </summary>
public sealed class RoadSky : Component
{
    /// <summary>How far away the sky's props hang, metres: inside the camera's reach, beyond everything else.</summary>
    public float radius = 280f;

    /// <summary>The light the disc stands for; the first directional light of the world when unset.</summary>
    public Light? sun;

    /// <summary>A moon instead of a sun: smaller, paler, with a faint halo, and stars around it.</summary>
    public bool moon;

    /// <summary>A sky closed with cloud: no disc, low grey banks all round.</summary>
    public bool overcast;

    /// <summary>How much of the sky the clouds cover, 0 to 1.</summary>
    public float cloudCover = 0.35f;

    public Color cloudColor = new(0.96f, 0.97f, 1f);

    /// <summary>How fast the clouds drift round, degrees a second.</summary>
    public float driftDegreesPerSecond = 0.25f;

    public int seed = 5;

    /// <summary>The camera the sky stays around; the main camera when unset.</summary>
    public Transform? eye;

    private readonly DetailParts parts = new(ShownAt);
    private Transform? clouds, farClouds;

    /// <summary>Where the disc hangs, seen from the camera (unit length); zero when there is none.</summary>
    public Vector3 DiscDirection { get; private set; }

    /// <summary>Every renderer of the sky's props.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts.Renderers;

    /// <summary>Whether the sky's props are drawn at a detail: from Medium up.</summary>
    public static bool ShownAt(RenderDetail detail) => detail >= RenderDetail.Medium;

    protected override void Start()
    {
        sun ??= FindSun();
        var env = RenderSettings.Environment;
        if (!overcast && sun is not null)
        {
            DiscDirection = -Vector3.Normalize(sun.Transform.Forward);
            // A disc under the horizon would show through the ground's fog at its far edge.
            if (DiscDirection.Y < 0.02f) DiscDirection = Vector3.Normalize(DiscDirection with { Y = 0.02f });
            BuildDisc(env);
        }
        if (moon) BuildStars();
        clouds = BuildClouds("Clouds", radius * 0.72f, env, near: true);
        farClouds = BuildClouds("Far Clouds", radius * 0.94f, env, near: false);
        Follow();
    }

    private Light? FindSun()
    {
        foreach (var l in RenderWorld.Of(World).Lights)
            if (l.Type == LightType.Directional) return l;
        return null;
    }

    private MeshRenderer Part(string name, Mesh mesh, Material[] materials)
    {
        var r = ShapeFactory.Create(name, mesh, materials[0], Transform, Vector3.Zero, Vector3.One);
        r.SharedMaterials = materials;
        r.CastShadows = false;
        parts.Add(r);
        return r;
    }

    private static Material Unlit(string name, Color c, float alpha = 1f) => new(name, new Color(c.R, c.G, c.B, alpha)) { Unlit = true };

    private void BuildDisc(RenderEnvironment env)
    {
        var c = sun!.Color;
        var centre = DiscDirection * radius;
        // The disc in the light's colour lifted toward white; the glow rings fading out into the sky around it.
        var disc = moon ? new Color(0.86f, 0.88f, 0.92f) : Color.Lerp(c, Color.White, 0.55f);
        float size = radius * (moon ? 0.022f : 0.03f);
        var b = new MeshBuilder();
        SkyMeshes.Disc(b, centre, size, size, 24);
        b.NextSubMesh();
        float[] rings = moon ? new[] { 1.8f, 3.2f } : new[] { 2.2f, 4.2f, 8f };
        float[] alphas = moon ? new[] { 0.18f, 0.07f } : new[] { 0.42f, 0.2f, 0.09f };
        var mats = new List<Material> { Unlit(moon ? "Moon" : "Sun", disc) };
        var glow = Color.Lerp(c, env.SkyHorizon, moon ? 0.4f : 0.15f);
        for (int i = 0; i < rings.Length; i++)
        {
            // Each ring a hair nearer than the last, so they blend over one another in order.
            SkyMeshes.Disc(b, centre * (0.995f - i * 0.004f), size * rings[i], size * rings[i], 28);
            b.NextSubMesh();
            mats.Add(Unlit("Glow", glow, alphas[i]));
        }
        Part(moon ? "Moon" : "Sun", b.Build("Sky Disc"), mats.ToArray());
    }

    private void BuildStars()
    {
        var random = new Random(seed + 101);
        var b = new MeshBuilder();
        for (int i = 0; i < 90; i++)
        {
            var d = SkyMeshes.Direction(-100f + 200f * (float)random.NextDouble(), 6f + 50f * MathF.Pow((float)random.NextDouble(), 0.7f));
            float s = radius * (0.0012f + 0.0018f * (float)random.NextDouble());
            SkyMeshes.Disc(b, d * radius * 0.99f, s, s, 4);
        }
        Part("Stars", b.Build("Stars"), new[] { Unlit("Stars", new Color(0.8f, 0.84f, 0.95f)) });
    }

    // Each cloud a cluster of puffs facing the camera: darker ones along its base, bright ones above (sub-mesh 0
    // base, 1 tops). Low clouds lean toward the haze of the horizon.
    private Transform BuildClouds(string name, float distance, RenderEnvironment env, bool near)
    {
        var random = new Random(seed + (near ? 1 : 2));
        var b = new MeshBuilder();
        var tops = new MeshBuilder();
        int count = (int)MathF.Round((overcast ? 26 : 6 + 22 * cloudCover) * (near ? 0.6f : 1f));
        for (int i = 0; i < count; i++)
        {
            float azimuth = -110f + 220f * (float)random.NextDouble();
            float elevation = overcast ? 2.5f + 12f * (float)random.NextDouble() : 4f + 24f * MathF.Pow((float)random.NextDouble(), 1.6f);
            float scale = distance * (overcast ? 0.07f : 0.05f) * (0.7f + 0.8f * (float)random.NextDouble()) * (near ? 1.15f : 1f);
            var centre = SkyMeshes.Direction(azimuth, elevation) * distance;
            var toward = -Vector3.Normalize(centre);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward));
            int puffs = 3 + random.Next(4);
            for (int k = 0; k < puffs; k++)
            {
                float along = (k - (puffs - 1) / 2f) * scale * 0.55f;
                float w = scale * (0.45f + 0.35f * (float)random.NextDouble()), h = w * 0.55f;
                var p = centre + right * along + Vector3.UnitY * (h * 0.1f);
                SkyMeshes.Disc(b, p, w, h * 0.8f, 12);
                SkyMeshes.Disc(tops, p + Vector3.UnitY * (h * 0.45f) + toward * (scale * 0.02f), w * 0.75f, h * 0.8f, 12);
            }
        }
        b.NextSubMesh();
        b.Append(tops.Build("Tops"), Matrix4x4.Identity);
        b.NextSubMesh();
        float haze = env.FogAmount(distance) * 0.5f;
        var baseColour = Color.Lerp(Color.Lerp(cloudColor, env.SkyTop, overcast ? 0.15f : 0.3f), env.FogColor, haze);
        var topColour = Color.Lerp(cloudColor, env.FogColor, haze * 0.6f);
        float alpha = (overcast ? 0.8f : near ? 0.7f : 0.55f) * (moon ? 0.45f : 1f);
        return Part(name, b.Build(name), new[] { Unlit(name, baseColour, alpha * 0.9f), Unlit(name, topColour, alpha) }).Transform;
    }

    protected override void LateUpdate()
    {
        parts.Show(RenderWorld.Of(World).Detail);
        Follow();
        float t = Time.TimeSinceSceneLoad;
        if (clouds is not null) clouds.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * driftDegreesPerSecond * MathF.PI / 180f);
        if (farClouds is not null) farClouds.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * driftDegreesPerSecond * 0.6f * MathF.PI / 180f);
    }

    private void Follow()
    {
        var at = eye ?? Camera.Main?.Transform;
        if (at is not null) Transform.Position = at.Position;
    }
}
