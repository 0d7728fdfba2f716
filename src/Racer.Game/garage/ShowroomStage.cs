using System.Numerics;
using System.Runtime.CompilerServices;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>
/// The stage the menu's car and the garage's cars stand on: a dark glossy floor that shows a dimmed mirror image of
/// the car, a flush turntable with a glowing rim, and an overhead light panel. Nothing stands above the floor within
/// <see cref="ClearRadius"/> of the car but the car, so no orbit of the camera can put anything between them.
/// </summary>
internal static class ShowroomStage
{
    /// <summary>How far round the car the stage keeps clear of anything standing on the floor, metres.</summary>
    public const float ClearRadius = 16f;

    /// <summary>The height the cars stand at, just over the floor.</summary>
    public const float SpotHeight = 0.02f;

    public sealed record Parts(SceneObject Stage, Transform Spot, ShowroomTurntable Table);

    public static Parts Build(World world)
    {
        var env = RenderWorld.Of(world).Environment;
        env.SkyTop = new Color(0.02f, 0.02f, 0.03f);
        env.SkyHorizon = new Color(0.09f, 0.1f, 0.13f);
        env.AmbientLight = new Color(0.24f, 0.25f, 0.3f);
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogColor = new Color(0.045f, 0.05f, 0.065f);
        env.FogStart = 16f;
        env.FogEnd = 48f;

        var stage = world.Create("Showroom Stage", _ => { });
        Lights(stage);
        var round = Primitives.MakeCylinder(72);
        // See-through floor and turntable over the reflection: the mirror image shows through them, darkened. Unlit, so
        // the software rasteriser does not light a screen of floor; only the car takes the lights.
        Flat(stage, "Floor", Primitives.Plane, new Vector3(120f, 1f, 120f), 0f, new Color(0.045f, 0.05f, 0.065f, 0.72f));
        Flat(stage, "Light Pool", round, new Vector3(16f, 0.002f, 16f), 0.002f, new Color(0.09f, 0.095f, 0.12f, 0.55f));
        var table = world.Create("Showroom Turntable", _ => { }, stage.Transform);
        var turntable = table.AddComponent<ShowroomTurntable>();
        Flat(table, "Turntable Disc", round, new Vector3(6.8f, 0.004f, 6.8f), 0.006f, new Color(0.14f, 0.15f, 0.18f, 0.45f));
        // The turntable's glowing rim, in straight pieces, so the reflection inside it stays clear.
        var glow = new Material("Turntable Ring", new Color(1f, 0.78f, 0.2f)) { Emission = new Color(0.55f, 0.38f, 0.06f) };
        const int pieces = 48;
        const float rim = 3.5f;
        for (int i = 0; i < pieces; i++)
        {
            float a = MathF.PI * 2f * i / pieces;
            var piece = ShapeFactory.Box("Turntable Ring " + i, glow, table.Transform, new Vector3(MathF.Sin(a) * rim, 0.008f, MathF.Cos(a) * rim),
                new Vector3(2f * rim * MathF.Tan(MathF.PI / pieces) * 1.04f, 0.01f, 0.12f));
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            piece.CastShadows = false;
        }
        // Overhead, a glowing panel that reads as the source of the key light; far above any line from the camera to the car.
        var panel = ShapeFactory.Create("Light Panel", round, new Material("Light Panel", new Color(0.9f, 0.92f, 1f)) { Unlit = true },
            stage.Transform, new Vector3(0f, 7.6f, 0f), new Vector3(5f, 0.05f, 5f));
        panel.CastShadows = false;

        var spot = world.Create("Car Spawn Location", _ => { }, table.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, SpotHeight, 0f);
        turntable.spot = spot.Transform;
        stage.AddComponent<ShowroomReflection>().spot = spot.Transform;
        return new Parts(stage, spot.Transform, turntable);
    }

    // A warm key from above with soft shadows, a spot over the car, and cool and warm rims lit per vertex, which cost
    // nothing per pixel of the floor.
    private static void Lights(SceneObject stage)
    {
        GarageShowroom.Light(stage, "Key Light", LightType.Directional, new Color(1f, 0.97f, 0.92f), 0.8f, Vector3.Zero,
            Quaternion.CreateFromYawPitchRoll(0.5f, 1.05f, 0f), LightShadows.Soft);
        var spot = GarageShowroom.Light(stage, "Spot Light", LightType.Spot, new Color(1f, 0.95f, 0.85f), 1.15f, new Vector3(0f, 7.5f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        spot.Range = 16f;
        spot.SpotAngle = 60f;
        foreach (var (name, colour, intensity, at) in new[]
        {
            ("Rim Light L", new Color(0.45f, 0.6f, 1f), 2.2f, new Vector3(-4.5f, 2.2f, -3.5f)),
            ("Rim Light R", new Color(1f, 0.7f, 0.45f), 1.8f, new Vector3(4.5f, 2.2f, 3.5f)),
        })
        {
            var rim = GarageShowroom.Light(stage, name, LightType.Point, colour, intensity, at, Quaternion.Identity);
            rim.Range = 9f;
            rim.RenderMode = LightRenderMode.ForceVertex;
        }
    }

    private static void Flat(SceneObject parent, string name, Mesh mesh, Vector3 size, float y, Color colour)
    {
        var r = ShapeFactory.Create(name, mesh, new Material(name, colour) { Unlit = true, Finish = SurfaceFinish.Gloss }, parent.Transform, new Vector3(0f, y, 0f), size);
        r.CastShadows = false;
    }
}

/// <summary>
/// Turns the stage's car slowly; it stops while the player turns the camera (and for a moment after) and while the
/// garage's auto-rotation is off. The car on the spot turns with it whether it is the spot's child (the menu's) or only
/// placed there (the garage's).
/// </summary>
internal sealed class ShowroomTurntable : Component
{
    public float degreesPerSecond = 9f;
    public Transform? spot;
    /// <summary>Degrees turned so far; set to hold the car at a heading (with <see cref="degreesPerSecond"/> 0).</summary>
    public float Angle { get; set; }

    private VX_ShowroomCamera? camera;

    protected override void LateUpdate()
    {
        if (!camera.Exists()) camera = SceneObject.FindObjectOfType<VX_ShowroomCamera>();
        if (camera is { } c) c.carTurns = true;
        bool held = camera is { } cam && cam.target is not null && (cam.PlayerSteering || !cam.orbitingNow);
        if (!held) Angle = (Angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathF.PI / 180f);
        // A garage car is placed on the spot, not under it: it takes the spot's turn.
        if (camera?.target is { } car && spot is not null && !car.IsChildOf(spot))
        {
            var offset = car.Position - spot.Position;
            if (offset.X * offset.X + offset.Z * offset.Z < 0.25f) car.Rotation = spot.Rotation;
        }
    }
}

/// <summary>
/// The floor's reflection: a mirror image under the floor of every drawn part of the car on show, in its own colours
/// darkened, redrawn each frame where the parts are. The floor's see-through gloss over it does the rest.
/// </summary>
internal sealed class ShowroomReflection : Component
{
    public Transform? spot;

    /// <summary>How much of its colour the mirror image keeps.</summary>
    public float shade = 0.7f;

    private readonly Dictionary<MeshRenderer, MeshRenderer> mirrors = new();
    private readonly List<MeshRenderer> sources = new();
    private readonly List<MeshRenderer> gone = new();
    private SceneObject? root;
    private VX_ShowroomCamera? camera;
    private int frame;
    private static readonly ConditionalWeakTable<Mesh, Mesh> mirrored = new();

    /// <summary>The mirror images drawn now, by the part they mirror.</summary>
    public IReadOnlyDictionary<MeshRenderer, MeshRenderer> Mirrors => mirrors;

    protected override void LateUpdate()
    {
        root ??= World.Create("Showroom Reflection", _ => { }, Transform);
        // The parts are gathered a few times a second; where they are is followed every frame.
        if (frame++ % 10 == 0) Gather();
        float plane = Transform.Position.Y;
        foreach (var (source, mirror) in mirrors)
        {
            bool shown = source.Exists() && source.Enabled && source.Object.ActiveInHierarchy && source.Mesh is not null;
            mirror.Enabled = shown;
            if (!shown) continue;
            var t = source.Transform;
            var p = t.Position;
            var q = t.Rotation;
            mirror.Transform.Position = new Vector3(p.X, 2f * plane - p.Y, p.Z);
            mirror.Transform.Rotation = new Quaternion(-q.X, q.Y, -q.Z, q.W);
            mirror.Transform.LocalScale = t.LossyScale;
            Tint(source.SharedMaterials, mirror.SharedMaterials);
        }
    }

    private void Gather()
    {
        sources.Clear();
        if (!camera.Exists()) camera = SceneObject.FindObjectOfType<VX_ShowroomCamera>();
        if (camera?.target is { } car && car.Object.ActiveInHierarchy) sources.AddRange(car.Object.GetComponentsInChildren<MeshRenderer>());
        if (spot is not null)
            foreach (var child in spot.Children)
                if (child.Object.ActiveInHierarchy) sources.AddRange(child.Object.GetComponentsInChildren<MeshRenderer>());
        gone.Clear();
        foreach (var source in mirrors.Keys)
            if (!sources.Contains(source)) gone.Add(source);
        foreach (var source in gone)
        {
            SceneObject.Destroy(mirrors[source].Object);
            mirrors.Remove(source);
        }
        foreach (var source in sources)
        {
            if (mirrors.ContainsKey(source) || source.Mesh is not { } mesh || source.Object.Name.StartsWith("Reflection", StringComparison.Ordinal)) continue;
            var mirror = ShapeFactory.Create("Reflection " + source.Object.Name, Mirrored(mesh), new Material(Color.Black), root!.Transform, Vector3.Zero, Vector3.One);
            mirror.CastShadows = false;
            mirror.Materials = Array.ConvertAll(source.SharedMaterials, m => m.Clone());
            mirrors[source] = mirror;
        }
    }

    private void Tint(Material[] from, Material[] to)
    {
        for (int i = 0; i < from.Length && i < to.Length; i++)
        {
            var c = from[i].Color;
            to[i].Color = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
            var e = from[i].Emission;
            to[i].Emission = new Color(e.R * shade, e.G * shade, e.B * shade);
            to[i].Finish = SurfaceFinish.Matte;
        }
    }

    /// <summary>The mesh turned upside down through its own ground plane (y = 0), its faces wound to face out again.</summary>
    public static Mesh Mirrored(Mesh mesh)
    {
        lock (mirrored)
        {
            if (mirrored.TryGetValue(mesh, out var m)) return m;
            var v = new Vector3[mesh.Vertices.Count];
            var n = new Vector3[mesh.Normals.Count];
            for (int i = 0; i < v.Length; i++) v[i] = mesh.Vertices[i] with { Y = -mesh.Vertices[i].Y };
            for (int i = 0; i < n.Length; i++) n[i] = mesh.Normals[i] with { Y = -mesh.Normals[i].Y };
            var idx = new int[mesh.Indices.Count];
            for (int t = 0; t + 2 < idx.Length; t += 3)
                (idx[t], idx[t + 1], idx[t + 2]) = (mesh.Indices[t], mesh.Indices[t + 2], mesh.Indices[t + 1]);
            m = new Mesh("Mirrored " + mesh.Name, v, n, idx, mesh.SubMeshes.ToArray());
            mirrored.Add(mesh, m);
            return m;
        }
    }
}
