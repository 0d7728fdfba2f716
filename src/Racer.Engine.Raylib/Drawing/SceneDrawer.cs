using System.Numerics;
using Racer.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Racer.Engine.Rendering.Camera;
using EngineColor = Racer.Engine.Core.Color;
using RlMaterial = Raylib_cs.Material;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// Draws a world's cameras, sky, lights, fog and meshes. The engine's world is left-handed (+X right, +Y up,
/// +Z forward) and raylib's right-handed, so everything is drawn mirrored in X: the same picture on screen.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly LitShader shader = new();
    private readonly MeshCache meshes = new();
    private readonly RlMaterial material;
    private readonly List<(MeshRenderer Renderer, float Depth)> transparent = new();
    private readonly List<Light> pointLights = new();
    private readonly int[] lightTypes = new int[LitShader.MaxLights];
    private readonly Vector3[] lightPositions = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] lightDirections = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] lightColours = new Vector3[LitShader.MaxLights];
    private readonly float[] lightRanges = new float[LitShader.MaxLights];
    private readonly Vector2[] lightCones = new Vector2[LitShader.MaxLights];

    public SceneDrawer()
    {
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Draws every enabled camera of <paramref name="world"/> in depth order; without one, the sky colour.</summary>
    public void Draw(World world)
    {
        var render = RenderWorld.Of(world);
        var env = render.Environment;
        DrawnRenderers = 0;
        var cameras = render.Cameras;
        if (cameras.Count == 0) ClearBackground(env.SkyHorizon.ToRl());
        for (int i = 0; i < cameras.Count; i++) DrawCamera(render, env, cameras[i]);
        meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld render, RenderEnvironment env, EngineCamera cam)
    {
        bool fog = env.Fog && cam.AllowFog;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor: ClearBackground(cam.BackgroundColor.ToRl(1f)); break;
            default: DrawSky(render, env, cam, fog); break;
        }

        var pos = cam.Transform.Position;
        var rl = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + cam.Transform.Forward),
            Up = Mirror(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        SetUniforms(render, env, cam, fog);

        BeginMode3D(rl);
        transparent.Clear();
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.SharedMaterials.Length == 0) continue;
            var toWorld = r.Transform.LocalToWorld;
            var bounds = r.Mesh.Bounds.Transformed(toWorld);
            if (!cam.MaySee(bounds)) continue;
            DrawRenderer(r, toWorld, transparentPass: false);
            if (HasTransparency(r)) transparent.Add((r, cam.ToCameraSpace(bounds.Center).Z));
        }
        if (transparent.Count > 0)
        {
            // Far to near, without writing depth, so see-through surfaces blend over what lies behind them.
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in transparent) DrawRenderer(r, r.Transform.LocalToWorld, transparentPass: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        EndMode3D();
    }

    private static bool HasTransparency(MeshRenderer r)
    {
        foreach (var m in r.SharedMaterials)
            if (m.IsTransparent) return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r, Matrix4x4 toWorld, bool transparentPass)
    {
        var mesh = r.Mesh!;
        // raylib takes column-major matrices: the transpose of System.Numerics' row-vector form.
        var model = Matrix4x4.Transpose(toWorld * MirrorX);
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var m = r.MaterialFor(s);
            if (m is null || mesh.SubMeshes[s].Count == 0) continue;
            if (m.IsTransparent != transparentPass) continue;
            shader.SetSurface(m.Emission.Rgb(), m.Unlit);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRl();
            DrawMesh(meshes.Get(mesh, s), material, model);
        }
        if (!transparentPass) DrawnRenderers++;
    }

    private void SetUniforms(RenderWorld render, RenderEnvironment env, EngineCamera cam, bool fog)
    {
        shader.SetView(Mirror(cam.Transform.Position));
        shader.SetAmbient(env.AmbientLight.Rgb(), env.AmbientLight.Rgb(0.55f));
        if (fog)
        {
            int mode = env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
            shader.SetFog(mode, env.FogColor.Rgb(), env.FogStart, env.FogEnd, env.FogDensity);
        }
        else shader.SetFog(0, Vector3.Zero, 0f, 1f, 0f);

        // Every directional light first, then the point and spot lights nearest the camera.
        int n = 0;
        pointLights.Clear();
        foreach (var l in render.Lights)
        {
            if (l.Intensity <= 0f) continue;
            if (l.Type != LightType.Directional) { pointLights.Add(l); continue; }
            if (n < LitShader.MaxLights) Fill(n++, l);
        }
        var eye = cam.Transform.Position;
        pointLights.Sort((a, b) => Vector3.DistanceSquared(a.Position, eye).CompareTo(Vector3.DistanceSquared(b.Position, eye)));
        foreach (var l in pointLights)
        {
            if (n >= LitShader.MaxLights) break;
            Fill(n++, l);
        }
        shader.SetLights(n, lightTypes, lightPositions, lightDirections, lightColours, lightRanges, lightCones);
    }

    private void Fill(int i, Light l)
    {
        lightTypes[i] = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
        lightPositions[i] = Mirror(l.Position);
        lightDirections[i] = Mirror(l.Direction);
        lightColours[i] = l.Color.Rgb(l.Intensity);
        lightRanges[i] = l.Range;
        float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
        lightCones[i] = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f));
    }

    private static void DrawSky(RenderWorld render, RenderEnvironment env, EngineCamera cam, bool fog)
    {
        var horizon = fog ? env.FogColor : env.SkyHorizon;
        var top = fog ? EngineColor.Lerp(env.SkyTop, env.FogColor, 0.45f) : env.SkyTop;
        ClearBackground(horizon.ToRl(1f));
        var size = render.ScreenSize;
        var flat = cam.Transform.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) return;
        var onHorizon = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * cam.FarClipPlane);
        if (onHorizon.Z <= 0f) return;
        int horizonY = (int)Math.Clamp(onHorizon.Y, -1f, size.Y + 1f);
        if (horizonY > 0) DrawRectangleGradientV(0, 0, (int)size.X, horizonY, top.ToRl(1f), horizon.ToRl(1f));
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
