using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>Per-pixel point and spot lights one surface takes at most: the nearest of those that reach it.</summary>
    public const int PixelLightsPerObject = 4;

    // Point and spot lights considered per frame, nearest the camera first (bits of a uint mask).
    private const int MaxCandidates = 32;

    /// <summary>
    /// Beyond this distance (m) an object smaller than <see cref="LargeObject"/> takes no per-pixel light: a car far
    /// down the road is a few pixels, and it then joins the others of its kind in one draw.
    /// </summary>
    public const float PixelLightDistance = 60f;
    public const float LargeObject = 20f;

    /// <summary>
    /// An object taller than this (m) takes the ground's light per vertex (see <see cref="GroundLightUse.PerVertex"/>).
    /// </summary>
    public const float TallObject = 8f;

    private readonly LitShaderCache shaders = new();
    private readonly MeshCache meshes = new();
    private readonly DrawBatches opaque = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 Model, float Depth, uint Lights, bool Shadowed, bool GroundLit)> transparent = new();
    private readonly List<Matrix4x4> runModels = new();
    private readonly List<Light> nearLights = new();
    private readonly List<PixelLight> candidates = new();
    private readonly LightSet vertexLights = new();
    private readonly LightSet globalPixelLights = new();
    private readonly LightSet pixelLights = new();
    private readonly ShadowMap shadows = new();
    private readonly GroundShadows groundShadows = new();
    private readonly GroundLights groundLights = new();
    private readonly Glows glows = new();
    private Func<float, float>? glowFade;
    private Func<Vector3, Vector3>? mirror;
    private float glowStrength;
    private readonly List<PixelLight> groundLightList = new();
    private Light? shadowLight;
    // The sun highlights come from (towards it, engine space) and its colour; the sky a finish reflects.
    private Vector3 sunTowards = Vector3.UnitY, sunColour, sceneSkyTop, sceneSkyHorizon;
    private RenderEnvironment? sceneEnv;
    private Vector3 sceneEye;
    private Matrix4x4 sceneLightVP;
    private int sceneFog, sceneShadowSamples, sceneStamp;
    private float reach, sceneryReach, fogScale = 1f;
    // The lights' order by distance from the eye, made once (a lambda per frame would allocate).
    private Comparison<Light>? byDistance;
    private Vector3 lightEye;
    private bool sceneGroundLight;

    public SceneDrawer()
    {
        // The plainest variant, made now so a driver that cannot compile the shader says so at start.
        shaders.Get(new LitShaderKey(false, 0, 0, 0, 0));
        // And the finishes' variants, per vertex and per pixel, so neither can fail later in a race.
        shaders.Get(new LitShaderKey(true, 1, 0, 1, 0, GroundLightUse.PerPixel, FinishUse.PerVertex));
        shaders.Get(new LitShaderKey(true, 1, PixelLightsPerObject, 1, 1, GroundLightUse.None, FinishUse.PerPixel));
    }

    /// <summary>Whether the sun's shadows are drawn.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// The sun's shadows as flattened casters on the ground (see <see cref="GroundShadows"/>) instead of a depth
    /// picture looked up on every pixel: what a software rasteriser can afford.
    /// </summary>
    public bool GroundShadowsOnly { get; set; }

    /// <summary>
    /// Point and spot lights (all but those made per vertex) are drawn into a picture of the ground (see
    /// <see cref="GroundLights"/>) that surfaces read once per pixel, instead of being evaluated per pixel: what a
    /// software rasteriser can afford.
    /// </summary>
    public bool GroundLightsOnly { get; set; }

    /// <summary>
    /// With the shadow map (and per-pixel lights), the ground (see <see cref="IsGround"/>) still takes its shadows from
    /// the flattened casters and its lamp light from the ground's picture: on a flat surface they are the same light,
    /// and the road, most of the picture, then costs no shadow lookup and no light loop per pixel. Everything standing
    /// on it (cars, rails, posts) keeps the shadow map and the per-pixel lights with their highlights; tall objects
    /// (buildings) read the picture at their vertices.
    /// </summary>
    public bool GroundApart { get; set; }

    /// <summary>
    /// A renderer that is ground: it casts no shadow, is at most <see cref="GroundThickness"/> tall and spans at least
    /// <see cref="GroundSpan"/> (the road's surface, its marks, verges, the sea).
    /// </summary>
    public static bool IsGround(MeshRenderer r, Bounds bounds) =>
        !r.CastShadows && bounds.Size.Y <= GroundThickness && MathF.Max(bounds.Size.X, bounds.Size.Z) >= GroundSpan;

    public const float GroundThickness = 1.5f;
    public const float GroundSpan = 8f;

    /// <summary>
    /// What this drawer draws (see <see cref="QualityPreset"/>): sets <see cref="GroundShadowsOnly"/> and
    /// <see cref="GroundLightsOnly"/>, the draw distance and the scenery's density.
    /// </summary>
    public QualityPreset Preset
    {
        get => preset;
        set
        {
            preset = value;
            GroundShadowsOnly = !value.ShadowMap;
            GroundLightsOnly = !value.PixelLights;
            GroundApart = value.ShadowMap && value.GroundApart;
            groundShadows.Reach = value.GroundShadowReach;
        }
    }
    private QualityPreset preset = QualityPreset.High;

    /// <summary>The layer of scenery objects, thinned out at a distance below High (-1: none is scenery).</summary>
    public int SceneryLayer { get; set; } = -1;

    /// <summary>The renderers drawn in the last frame (opaque and see-through, after culling), for benchmarks.</summary>
    public IReadOnlyList<MeshRenderer> Drawn => drawn;
    private readonly List<MeshRenderer> drawn = new();

    /// <summary>Lights drawn into the ground's picture in the last frame.</summary>
    public int GroundLightCount { get; private set; }

    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame (the shadow pass not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Glow sprites drawn in the last frame.</summary>
    public int GlowSprites { get; private set; }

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
        drawn.Clear();
        var cameras = render.Cameras;
        if (cameras.Count == 0) ClearBackground(env.SkyHorizon.ToRl(1f));
        for (int i = 0; i < cameras.Count; i++) DrawCamera(render, env, cameras[i]);
        meshes.EndFrame();
    }

    private void DrawCamera(RenderWorld render, RenderEnvironment env, EngineCamera cam)
    {
        bool fog = env.Fog && cam.AllowFog;
        GatherLights(render, cam);
        int samples = 0;
        var lightVP = Matrix4x4.Identity;
        bool ground = Shadows && (GroundShadowsOnly || GroundApart) && shadowLight is not null && groundShadows.Valid;
        if (!GroundShadowsOnly && Shadows && shadowLight is { } sun && shadows.Valid)
        {
            if (Profile) GlEntries.Finish();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            lightVP = shadows.Render(render, cam, sun, meshes, Mirror, MirrorX, Preset.SoftShadows);
            ShadowDrawCalls += shadows.DrawCalls;
            if (Profile) GlEntries.Finish();
            ShadowTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            samples = 1;
        }
        sceneGroundLight = groundLightList.Count > 0;
        GroundLightCount = 0;
        if (sceneGroundLight)
        {
            groundLights.Render(groundLightList, cam.Transform.Position, cam.Transform.Forward);
            GroundLightCount = groundLights.Drawn;
        }
        // What every shader variant takes for this camera; each is given it on its first draw (see Use).
        sceneStamp++;
        sceneEnv = env;
        sceneEye = cam.Transform.Position;
        sceneLightVP = lightVP;
        sceneShadowSamples = samples;
        sceneSkyHorizon = (fog ? env.FogColor : env.SkyHorizon).Rgb();
        sceneSkyTop = (fog ? EngineColor.Lerp(env.SkyTop, env.FogColor, 0.45f) : env.SkyTop).Rgb();
        sceneFog = !fog ? 0 : env.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        // A shorter draw distance pulls the fog in with it, so what is left out has faded away before it goes.
        reach = cam.FarClipPlane * Preset.DrawDistance;
        sceneryReach = cam.FarClipPlane * Preset.SceneryDistance;
        fogScale = fog && Preset.DrawDistance < 1f ? Preset.DrawDistance : 1f;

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
        Rlgl.SetClipPlanes(cam.NearClipPlane, Math.Max(cam.NearClipPlane + 0.01f, reach));
        glowStrength = Preset.Glow ? Glows.Strength(env.AmbientLight.Rgb()) : 0f;
        glows.Clear();
        Collect(render, cam);
        if (glowStrength > 0f) GatherLampGlows(cam);

        BeginMode3D(rl);
        Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
        Rlgl.EnableTexture(shadows.DepthTexture);
        if (sceneGroundLight)
        {
            Rlgl.ActiveTextureSlot(GroundLights.TextureSlot);
            Rlgl.EnableTexture(groundLights.Texture);
        }
        Rlgl.ActiveTextureSlot(0);
        var batches = opaque.Active;
        // Opaque surfaces replace what lies behind them: with blending off the rasteriser never reads the picture back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < batches.Count; i++) DrawBatch(batches[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (ground)
        {
            if (Profile) GlEntries.Finish();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            groundShadows.Draw(render, cam, shadowLight!, meshes, env.AmbientLight.Rgb(), sceneFog,
                new Vector3(env.FogStart * fogScale, env.FogEnd * fogScale, env.FogDensity / fogScale), Mirror, MirrorX);
            ShadowDrawCalls += groundShadows.DrawCalls;
            if (Profile) GlEntries.Finish();
            ShadowTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        if (transparent.Count > 0)
        {
            // Far to near, without writing depth, so see-through surfaces blend over what lies behind them.
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawTransparent();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        if (glowStrength > 0f)
        {
            glowFade ??= d => sceneFog == 0 ? 1f : 1f - sceneEnv!.FogAmount(d / fogScale);
            glows.Draw(rl, pos, glowStrength, glowFade, mirror ??= Mirror);
        }
        GlowSprites = glows.Drawn;
        Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
        Rlgl.DisableTexture();
        if (sceneGroundLight)
        {
            Rlgl.ActiveTextureSlot(GroundLights.TextureSlot);
            Rlgl.DisableTexture();
        }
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
            float depth = cam.ToCameraSpace(bounds.Center).Z;
            if (!WithinReach(r, bounds)) continue;
            DrawnRenderers++;
            drawn.Add(r);
            bool isGround = GroundApart && IsGround(r, bounds);
            // Tall objects (buildings) take the picture at their vertices as at Low: a light loop over the walls of a
            // street would cost most of a night's frame for the soft glow at their foot.
            bool byPicture = isGround || (GroundApart && bounds.Size.Y > TallObject);
            uint lights = byPicture || (depth > PixelLightDistance && bounds.Size.LengthSquared() < LargeObject * LargeObject) ? 0u : LightsReaching(bounds);
            bool shadowed = !isGround && sceneShadowSamples > 0 && shadows.Reaches(bounds);
            var groundLit = !sceneGroundLight || (GroundApart && !GroundLightsOnly && !byPicture) || !groundLights.Lights(bounds) ? GroundLightUse.None
                : bounds.Size.Y > TallObject ? GroundLightUse.PerVertex : GroundLightUse.PerPixel;
            // raylib takes column-major matrices: the transpose of System.Numerics' row-vector form.
            var model = Matrix4x4.Transpose(toWorld * MirrorX);
            bool anyTransparent = false;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var m = r.MaterialFor(s);
                if (m is null || mesh.SubMeshes[s].Count == 0) continue;
                if (FinishLook.SeeThrough(m)) anyTransparent = true;
                // An unlit surface (the sky's parts) shows its own colour: no light loop, shadow or ground lookup to
                // multiply by nothing.
                else if (m.Unlit) opaque.Add(mesh, s, m, depth, model, 0u, false, GroundLightUse.None);
                else opaque.Add(mesh, s, m, depth, model, lights, shadowed, OutshinesLamps(m) ? GroundLightUse.None : groundLit);
                if (glowStrength > 0f && !m.Unlit && MathF.Max(m.Emission.R, MathF.Max(m.Emission.G, m.Emission.B)) >= Glows.EmissionThreshold)
                    glows.AddSurface(mesh, s, toWorld, m.Emission.Rgb(), sceneEye);
            }
            if (anyTransparent)
                transparent.Add((r, model, depth, lights, sceneShadowSamples > 0 && shadows.Reaches(bounds),
                    sceneGroundLight && (GroundLightsOnly || !GroundApart) && groundLights.Lights(bounds)));
        }
        opaque.SortNearestFirst();
    }

    // Street lamps, sirens and neon glow where they hang; headlights glow through their lenses (see Collect).
    private void GatherLampGlows(EngineCamera cam)
    {
        foreach (var l in nearLights)
        {
            if (l.Type != LightType.Point) continue;
            var at = l.Position;
            if (Vector3.DistanceSquared(at, sceneEye) > reach * reach || !cam.MaySee(new Bounds(at - Vector3.One, at + Vector3.One))) continue;
            glows.AddLight(at, 1.2f + l.Range * 0.08f, l.Color.Rgb(MathF.Min(l.Intensity, 1.5f) * 0.5f), sceneEye);
        }
    }

    // Nearer than the draw distance; scenery beyond its own share of it at half density (every other object, the
    // same ones each frame).
    private bool WithinReach(MeshRenderer r, Bounds bounds)
    {
        if (Preset.DrawDistance >= 1f && Preset.SceneryDistance >= 1f) return true;
        var eye = sceneEye;
        float near = Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
        if (near > reach) return false;
        return near <= sceneryReach || r.Object.Layer != SceneryLayer || (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) & 1) == 0;
    }

    // A surface that glows this bright (lit windows, lamps) shows nothing of a street lamp's light on it: it skips the
    // lookup of the ground's picture.
    private static bool OutshinesLamps(EngineMaterial m) => MathF.Max(m.Emission.R, MathF.Max(m.Emission.G, m.Emission.B)) >= 0.5f;

    // The nearest few point and spot lights whose reach touches the box (a spot only ahead of itself).
    private uint LightsReaching(Bounds bounds)
    {
        uint mask = 0;
        int taken = 0;
        var centre = bounds.Center;
        float radius = bounds.Size.Length() * 0.5f;
        for (int j = 0; j < candidates.Count && taken < PixelLightsPerObject; j++)
        {
            var l = candidates[j];
            var p = l.Position;
            var closest = Vector3.Clamp(p, bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(closest, p) >= l.Range * l.Range) continue;
            if (l.Type == LightType.Spot && Vector3.Dot(l.Direction, centre - p) < -radius) continue;
            mask |= 1u << j;
            taken++;
        }
        return mask;
    }

    private void DrawBatch(DrawBatches.Batch batch)
    {
        var gpu = meshes.Get(batch.Mesh, batch.SubMesh);
        var models = batch.SortedModels();
        var (shader, material) = Use(models.Length > 1, batch.Lights, batch.Material, batch.Shadowed, batch.GroundLit);
        if (models.Length == 1) DrawMesh(gpu, material, models[0]);
        else fixed (Matrix4x4* p = models) DrawMeshInstanced(gpu, material, p, models.Length);
        Triangles += gpu.TriangleCount * models.Length;
        DrawCalls++;
    }

    // See-through parts far to near; a run of the same mesh part, material and lights (rain streaks) is one draw.
    private void DrawTransparent()
    {
        for (int i = 0; i < transparent.Count;)
        {
            var (r, _, _, lights, shadowed, groundLit) = transparent[i];
            int end = i + 1;
            while (end < transparent.Count && transparent[end].Renderer.Mesh == r.Mesh && transparent[end].Lights == lights
                   && transparent[end].Shadowed == shadowed && transparent[end].GroundLit == groundLit && SameMaterials(transparent[end].Renderer, r)) end++;
            var mesh = r.Mesh!;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var m = r.MaterialFor(s);
                if (m is null || !FinishLook.SeeThrough(m) || mesh.SubMeshes[s].Count == 0) continue;
                var gpu = meshes.Get(mesh, s);
                runModels.Clear();
                for (int k = i; k < end; k++) runModels.Add(transparent[k].Model);
                var models = CollectionsMarshal.AsSpan(runModels);
                var (_, material) = m.Unlit ? Use(models.Length > 1, 0u, m, false, GroundLightUse.None)
                    : Use(models.Length > 1, lights, m, shadowed, groundLit ? GroundLightUse.PerPixel : GroundLightUse.None);
                if (models.Length == 1) DrawMesh(gpu, material, models[0]);
                else fixed (Matrix4x4* p = models) DrawMeshInstanced(gpu, material, p, models.Length);
                Triangles += gpu.TriangleCount * models.Length;
                DrawCalls++;
            }
            i = end;
        }
    }

    private static bool SameMaterials(MeshRenderer a, MeshRenderer b)
    {
        var x = a.SharedMaterials;
        var y = b.SharedMaterials;
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
            if (!ReferenceEquals(x[i], y[i])) return false;
        return true;
    }

    // The variant for these lights with the camera's values and this surface set.
    private (LitShader Shader, RlMaterial Material) Use(bool instancedDraw, uint lights, EngineMaterial m, bool shadowed, GroundLightUse groundLit)
    {
        pixelLights.Clear();
        pixelLights.CopyFrom(globalPixelLights);
        for (int j = 0; lights != 0 && !pixelLights.IsFull; j++, lights >>= 1)
            if ((lights & 1) != 0) AddLight(pixelLights, candidates[j]);
        var finishUse = m.Finish == SurfaceFinish.Matte || m.Unlit ? FinishUse.None : Preset.PixelFinish ? FinishUse.PerPixel : FinishUse.PerVertex;
        var (shader, material) = shaders.Get(new LitShaderKey(instancedDraw, vertexLights.Count, pixelLights.Count, sceneFog, shadowed ? sceneShadowSamples : 0, groundLit, finishUse));
        if (shader.SceneStamp != sceneStamp)
        {
            shader.SceneStamp = sceneStamp;
            var env = sceneEnv!;
            shader.SetView(Mirror(sceneEye));
            shader.SetAmbient(env.AmbientLight.Rgb(), env.AmbientLight.Rgb(0.55f));
            shader.SetFog(env.FogColor.Rgb(), env.FogStart * fogScale, env.FogEnd * fogScale, env.FogDensity / fogScale);
            shader.SetVertexLights(vertexLights);
            shader.SetShadow(sceneLightVP, ShadowMap.TextureSlot);
            if (sceneGroundLight) shader.SetGroundLight(groundLights.Area.ShaderValue, GroundLights.TextureSlot);
            shader.SetSky(Mirror(sunTowards), sunColour, sceneSkyTop, sceneSkyHorizon, env.AmbientLight.Rgb(0.55f));
        }
        if (pixelLights.Count > 0) shader.SetPixelLights(pixelLights);
        PixelLights = Math.Max(PixelLights, pixelLights.Count);
        shader.SetSurface(m.Emission.Rgb(), m.Unlit);
        var look = FinishLook.For(m);
        shader.SetFinish(look);
        var colour = m.Color;
        if (look.Albedo != 1f || (look.Alpha < 1f && !m.IsTransparent))
            colour = new EngineColor(colour.R * look.Albedo, colour.G * look.Albedo, colour.B * look.Albedo, m.IsTransparent ? colour.A : look.Alpha);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRl();
        return (shader, material);
    }

    private void GatherLights(RenderWorld render, EngineCamera cam)
    {
        // Directional lights are exact per vertex on flat faces; point and spot lights need every pixel
        // for their pools. A light's render mode overrides that choice.
        vertexLights.Clear();
        globalPixelLights.Clear();
        nearLights.Clear();
        candidates.Clear();
        groundLightList.Clear();
        PixelLights = 0;
        shadowLight = null;
        sunColour = Vector3.Zero;
        var lights = render.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            // The first sun that casts shadows gets the shadow map; other lights shine through.
            if (shadowLight is null && l.Type == LightType.Directional && l.CastsShadows) shadowLight = l;
            if (l.Type == LightType.Directional && (l == shadowLight || sunColour == Vector3.Zero))
            {
                sunTowards = -Vector3.Normalize(l.Direction);
                sunColour = l.Color.Rgb(l.Intensity);
            }
            if (l.Type == LightType.Directional)
                AddLight(l.RenderMode == LightRenderMode.ForcePixel ? globalPixelLights : vertexLights, l);
            else nearLights.Add(l);
        }
        var eye = cam.Transform.Position;
        lightEye = eye;
        nearLights.Sort(byDistance ??= (a, b) => Vector3.DistanceSquared(a.Position, lightEye).CompareTo(Vector3.DistanceSquared(b.Position, lightEye)));
        foreach (var l in nearLights)
        {
            if (l.RenderMode == LightRenderMode.ForceVertex) AddLight(vertexLights, l);
            // A highlight on a car costs a software rasteriser as much as the whole of the ground's picture: there
            // every point and spot light, the player's own beams too, lights by that picture alone.
            else
            {
                if ((GroundLightsOnly || GroundApart) && groundLights.Valid) Merge(groundLightList, PixelLight.Of(l), GroundLights.MaxLights);
                if (!GroundLightsOnly) Merge(candidates, PixelLight.Of(l), MaxCandidates);
            }
        }
    }

    // Into a candidate it shines alike with (see PixelLight), else as a new one while there is room.
    private static void Merge(List<PixelLight> into, PixelLight light, int max)
    {
        var all = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < all.Length; i++)
            if (all[i].TryMerge(light)) return;
        if (into.Count < max) into.Add(light);
    }

    private static void AddLight(LightSet set, in PixelLight l)
    {
        int type = l.Type == LightType.Point ? 1 : 2;
        float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
        set.Add(type, Mirror(l.Position), Mirror(l.Direction), l.Colour, l.Range, new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f)));
    }

    private void AddLight(LightSet set, Light l)
    {
        int type = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
        float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
        int index = set.Add(type, Mirror(l.Position), Mirror(l.Direction), l.Color.Rgb(l.Intensity), l.Range,
            new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f)));
        if (Shadows && !GroundShadowsOnly && l == shadowLight && shadows.Valid) set.ShadowIndex = index;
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
        if (horizonY <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawRectangleGradientV(0, 0, (int)size.X, horizonY, top.ToRl(1f), horizon.ToRl(1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        shadows.Dispose();
        groundShadows.Dispose();
        groundLights.Dispose();
        glows.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }
}
