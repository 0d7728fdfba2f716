using System.Numerics;
using Racer.Engine;
using Racer.Engine.Rendering;
using EngineColor = Racer.Engine.Core.Color;

namespace Racer.Bench.Render;

/// <summary>
/// What one frame of a world put on screen, taken apart from the game: the triangles of every renderer the main camera
/// may see (in world space, nearest renderer first, each vertex in its material's colour), the camera, the sun, the
/// ambient light, the sky and the fog, and what the interface drew over it. The limit program draws exactly this.
/// </summary>
internal sealed class SceneSnapshot
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required EngineColor[] Colours { get; init; }
    public required Vector3 Eye { get; init; }
    public required Vector3 Forward { get; init; }
    public required Vector3 Up { get; init; }
    public required float FieldOfView { get; init; }
    public required float Near { get; init; }
    public required float Far { get; init; }
    public required Vector3 SunDirection { get; init; }
    public required Vector3 SunColour { get; init; }
    public required EngineColor Ambient { get; init; }
    public required EngineColor SkyTop { get; init; }
    /// <summary>
    /// Already replaced by the fog colour when fog is on, just as SkyTop is already mixed 45 %
    /// towards it.
    /// </summary>
    public required EngineColor SkyHorizon { get; init; }

    /// <summary>0 none, 1 linear, 2 exponential, 3 exponential squared.</summary>
    public required int FogMode { get; init; }
    public required EngineColor FogColour { get; init; }
    /// <summary>
    /// Start, end and density in that order, filled in even when FogMode is 0.
    /// </summary>
    public required Vector3 FogParams { get; init; }

    /// <summary>Where the horizon meets the screen, in pixels from the top (the sky gradient ends there).</summary>
    public required int HorizonY { get; init; }

    /// <summary>What the interface drew over the frame, in draw order.</summary>
    public required IReadOnlyList<Racer.Engine.UI.UiDrawItem> Ui { get; init; }

    /// <summary>
    /// Vertices are not shared between triangles, so 36 positions make 12 triangles.
    /// </summary>
    public int Triangles => Positions.Length / 3;

    /// <summary>
    /// The main camera's view of <paramref name="world"/> now, of the renderers the host drew (<paramref name="drawn"/>)
    /// or else of every renderer the camera may see; null without a camera.
    /// </summary>
    public static SceneSnapshot? Take(World world, IReadOnlyList<MeshRenderer>? drawn = null)
    {
        var render = RenderWorld.Of(world);
        var cam = render.MainCamera;
        if (cam is null) return null;
        var env = render.Environment;
        var seen = new List<(float Depth, MeshRenderer Renderer)>();
        foreach (var r in drawn is { Count: > 0 } ? drawn : render.Renderers)
        {
            if (r.Mesh is not { } mesh || r.SharedMaterials.Length == 0) continue;
            var bounds = mesh.Bounds.Transformed(r.Transform.LocalToWorld);
            if (cam.MaySee(bounds)) seen.Add((cam.ToCameraSpace(bounds.Center).Z, r));
        }
        seen.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<EngineColor>();
        foreach (var (_, r) in seen)
        {
            var mesh = r.Mesh!;
            var toWorld = r.Transform.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                if (r.MaterialFor(s) is not { } m) continue;
                var part = mesh.SubMeshes[s];
                for (int i = part.Start; i < part.Start + part.Count; i++)
                {
                    int v = mesh.Indices[i];
                    positions.Add(Vector3.Transform(mesh.Vertices[v], toWorld));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], toWorld)));
                    colours.Add(m.Color);
                }
            }
        }

        Light? sun = null;
        foreach (var l in render.Lights)
            if (l.Type == LightType.Directional && l.Intensity > 0f && (sun is null || l.Intensity > sun.Intensity)) sun = l;
        bool fog = env.Fog && cam.AllowFog;
        var flat = cam.Transform.Forward with { Y = 0f };
        int horizon = 0;
        if (flat.LengthSquared() > 1e-6f)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * cam.FarClipPlane);
            if (p.Z > 0f) horizon = (int)Math.Clamp(p.Y, -1f, render.ScreenSize.Y + 1f);
        }
        var ui = new List<Racer.Engine.UI.UiDrawItem>();
        Racer.Engine.UI.UiSystem.Of(world).CollectDrawItems(ui);
        for (int i = 0; i < ui.Count; i++)
            if (ui[i].Lines is { } lines) ui[i] = ui[i] with { Lines = lines.ToArray() };
        return new SceneSnapshot
        {
            Ui = ui,
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colours = colours.ToArray(),
            Eye = cam.Transform.Position,
            Forward = cam.Transform.Forward,
            Up = cam.Transform.Up,
            FieldOfView = cam.FieldOfView,
            Near = cam.NearClipPlane,
            Far = cam.FarClipPlane,
            SunDirection = sun?.Direction ?? -Vector3.UnitY,
            SunColour = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity,
            Ambient = env.AmbientLight,
            SkyTop = fog ? EngineColor.Lerp(env.SkyTop, env.FogColor, 0.45f) : env.SkyTop,
            SkyHorizon = fog ? env.FogColor : env.SkyHorizon,
            FogMode = !fog ? 0 : env.FogMode switch { Racer.Engine.Rendering.FogMode.Linear => 1, Racer.Engine.Rendering.FogMode.Exponential => 2, _ => 3 },
            FogColour = env.FogColor,
            FogParams = new Vector3(env.FogStart, env.FogEnd, env.FogDensity),
            HorizonY = horizon,
        };
    }
}
