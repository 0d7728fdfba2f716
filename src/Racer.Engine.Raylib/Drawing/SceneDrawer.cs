using System.Numerics;
using Racer.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Racer.Engine.Rendering.Camera;
using EngineColor = Racer.Engine.Core.Color;
using EngineMaterial = Racer.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// Draws a world's cameras, sky, lights, fog and meshes. The engine's world is left-handed (+X right, +Y up,
/// +Z forward) and raylib's right-handed, so everything is drawn mirrored in X: the same picture on screen.
/// </summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly LitShader single = new(instanced: false);
    private readonly LitShader instanced = new(instanced: true);
    private readonly MeshCache meshes = new();
    private readonly RlMaterial singleMaterial;
    private readonly RlMaterial instancedMaterial;
    private readonly DrawBatches opaque = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model, float Depth)> transparent = new();
    private readonly List<Light> nearLights = new();
    private readonly LightSet vertexLights = new();
    private readonly LightSet pixelLights = new();
    private readonly ShadowMap shadows = new();
    private Light? shadowLight;

    public SceneDrawer()
    {
        singleMaterial = LoadMaterialDefault();
        singleMaterial.Shader = single.Shader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;
    }

    /// <summary>Whether the sun's shadows are drawn.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame (the shadow pass not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Lights evaluated per pixel in the last frame.</summary>
    public int PixelLights { get; private set; }

    /// <summary>When set, the driver finishes the shadow pass before the scene starts, so it can be timed apart.</summary>
    public bool Profile { get; set; }

    /// <summary>Stopwatch ticks the last frame's shadow pass took (with <see cref="Profile"/>).</summary>
    public long ShadowTicks { get; private set; }

    /// <summary>Draws every enabled camera of <paramref name="world"/> in depth order; without one, the sky colour.</summary>
    public void Draw(World world)
    {
        var render = RenderWorld.Of(world);
        var env = render.Environment;
        DrawnRenderers = 0;
        DrawCalls = 0;
        Triangles = 0;
        ShadowDrawCalls = 0;
        ShadowTicks = 0;
        var cameras = render.Cameras;
        if (cameras.Count == 0) ClearBackground(env.SkyHorizon.ToRl(1f));
        for (int i = 0; i < cameras.Count; i++) DrawCamera(render, env, cameras[i]);
        meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld render, RenderEnvironment env, EngineCamera cam)
    {
        bool fog = env.Fog && cam.AllowFog;
        SetUniforms(render, env, cam, fog);
        int samples = 0;
        var lightVP = Matrix4x4.Identity;
        if (Shadows && shadowLight is { } sun && shadows.Valid)
        {
            if (Profile) GlEntries.Finish();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            lightVP = shadows.Render(render, cam, sun, meshes, Mirror, MirrorX);
            ShadowDrawCalls += shadows.DrawCalls;
            if (Profile) GlEntries.Finish();
            ShadowTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            samples = sun.Shadows == LightShadows.Soft ? 4 : 1;
        }
        single.SetShadow(samples, lightVP, ShadowMap.TextureSlot, 1f / ShadowMap.Size);
        instanced.SetShadow(samples, lightVP, ShadowMap.TextureSlot, 1f / ShadowMap.Size);

        if (cam.ClearFlags == CameraClearFlags.SolidColor) ClearBackground(cam.BackgroundColor.ToRl(1f));
        else DrawSky(render, env, cam, fog);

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
        Collect(render, cam);

        BeginMode3D(rl);
        Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
        Rlgl.EnableTexture(shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        foreach (var batch in opaque.Active) DrawBatch(batch);
        if (transparent.Count > 0)
        {
            // Far to near, without writing depth, so see-through surfaces blend over what lies behind them.
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, model, _) in transparent) DrawTransparent(r, model);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        EndMode3D();
    }

    private void Collect(RenderWorld render, EngineCamera cam)
    {
        opaque.Clear();
        transparent.Clear();
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || r.SharedMaterials.Length == 0) continue;
            var toWorld = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(toWorld);
            if (!cam.MaySee(bounds)) continue;
            DrawnRenderers++;
            float depth = cam.ToCameraSpace(bounds.Center).Z;
            // raylib takes column-major matrices: the transpose of System.Numerics' row-vector form.
            var model = Matrix4x4.Transpose(toWorld * MirrorX);
            bool anyTransparent = false;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var m = r.MaterialFor(s);
                if (m is null || mesh.SubMeshes[s].Count == 0) continue;
                if (m.IsTransparent) anyTransparent = true;
                else opaque.Add(mesh, s, m, depth, model);
            }
            if (anyTransparent) transparent.Add((r, model, depth));
        }
        opaque.SortNearestFirst();
    }

    private void DrawBatch(DrawBatches.Batch batch)
    {
        var gpu = meshes.Get(batch.Mesh, batch.SubMesh);
        var models = batch.SortedModels();
        if (models.Length == 1)
        {
            Prepare(single, singleMaterial, batch.Material);
            DrawMesh(gpu, singleMaterial, models[0]);
        }
        else
        {
            Prepare(instanced, instancedMaterial, batch.Material);
            fixed (Matrix4x4* p = models) DrawMeshInstanced(gpu, instancedMaterial, p, models.Length);
        }
        Triangles += gpu.TriangleCount * models.Length;
        DrawCalls++;
    }

    private void DrawTransparent(MeshRenderer r, Matrix4x4 model)
    {
        var mesh = r.Mesh!;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var m = r.MaterialFor(s);
            if (m is null || !m.IsTransparent || mesh.SubMeshes[s].Count == 0) continue;
            Prepare(single, singleMaterial, m);
            var gpu = meshes.Get(mesh, s);
            DrawMesh(gpu, singleMaterial, model);
            Triangles += gpu.TriangleCount;
            DrawCalls++;
        }
    }

    private static void Prepare(LitShader shader, RlMaterial material, EngineMaterial m)
    {
        shader.SetSurface(m.Emission.Rgb(), m.Unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRl();
    }

    private void SetUniforms(RenderWorld render, RenderEnvironment env, EngineCamera cam, bool fog)
    {
        // Directional lights are exact per vertex on flat faces; point and spot lights need every pixel
        // for their pools. A light's render mode overrides that choice.
        vertexLights.Clear();
        pixelLights.Clear();
        nearLights.Clear();
        shadowLight = null;
        foreach (var l in render.Lights)
        {
            if (l.Intensity <= 0f) continue;
            // The first sun that casts shadows gets the shadow map; other lights shine through.
            if (shadowLight is null && l.Type == LightType.Directional && l.CastsShadows) shadowLight = l;
            if (l.Type == LightType.Directional) AddLight(l, perPixel: l.RenderMode == LightRenderMode.ForcePixel);
            else nearLights.Add(l);
        }
        var eye = cam.Transform.Position;
        nearLights.Sort((a, b) => Vector3.DistanceSquared(a.Position, eye).CompareTo(Vector3.DistanceSquared(b.Position, eye)));
        foreach (var l in nearLights) AddLight(l, perPixel: l.RenderMode != LightRenderMode.ForceVertex);

        PixelLights = pixelLights.Count;
        int fogMode = !fog ? 0 : env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        SetScene(single, env, eye, fogMode);
        SetScene(instanced, env, eye, fogMode);
    }

    private void SetScene(LitShader shader, RenderEnvironment env, Vector3 eye, int fogMode)
    {
        shader.SetView(Mirror(eye));
        shader.SetAmbient(env.AmbientLight.Rgb(), env.AmbientLight.Rgb(0.55f));
        shader.SetFog(fogMode, env.FogColor.Rgb(), env.FogStart, env.FogEnd, env.FogDensity);
        shader.SetLights(vertexLights, pixelLights);
    }

    private void AddLight(Light l, bool perPixel)
    {
        int type = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
        float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
        var set = perPixel ? pixelLights : vertexLights;
        int index = set.Add(type, Mirror(l.Position), Mirror(l.Direction), l.Color.Rgb(l.Intensity), l.Range,
            new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f)));
        if (Shadows && l == shadowLight && shadows.Valid) set.ShadowIndex = index;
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
        shadows.Dispose();
        meshes.Dispose();
        single.Dispose();
        instanced.Dispose();
    }
}
