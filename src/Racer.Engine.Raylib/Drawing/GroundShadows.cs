using System.Numerics;
using Racer.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Racer.Engine.Rendering.Camera;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The sun's shadows as the casters' own meshes flattened along the light onto the ground, multiplied over the
/// picture with the share of light the ground keeps in shade. Only the shadows' pixels cost anything, where a
/// depth picture costs a lookup on every pixel of the screen: the choice for software rasterisers. Shadows fall on
/// the ground alone (the road and the verges), near the camera, and fade into the fog like the ground does.
/// </summary>
internal sealed unsafe class GroundShadows : IDisposable
{
    /// <summary>Height of the shadow sheet above the ground: clear of the road's surface, under anything standing on it.</summary>
    public const float Height = 0.012f;

    /// <summary>How far from the camera casters are drawn, in metres along the ground.</summary>
    public float Reach { get; set; } = 90f;

    // The fog is worked out per corner: the sheet's pixels then only copy a colour, which is most of their cost on a
    // software rasteriser.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 shade;
        uniform int fogMode;
        uniform vec3 fogParams;
        out vec3 sheetColour;
        void main()
        {
            vec3 p = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // Along the light down to the sheet; corners already under it stay where they are.
            float t = max(p.y - SHEET, 0.0) / max(-lightDir.y, 0.05);
            vec3 onSheet = vec3(p.x + lightDir.x * t, min(p.y, SHEET), p.z + lightDir.z * t);
            float eyeDistance = length(viewPos - onSheet);
            float fog = 0.0;
            if (fogMode == 1) fog = (eyeDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * eyeDistance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * eyeDistance) * (fogParams.z * eyeDistance));
            sheetColour = mix(shade, vec3(1.0), clamp(fog, 0.0, 1.0));
            gl_Position = mvp * vec4(onSheet, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 sheetColour;
        out vec4 finalColor;
        void main() { finalColor = vec4(sheetColour, 1.0); }
        """;

    private static readonly Racer.Engine.Rendering.Material Flat = new("Ground Shadow", Racer.Engine.Core.Color.Black);
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly DrawBatches casters = new();
    private readonly int lightDir, viewPos, shade, fogMode, fogParams;

    public GroundShadows()
    {
        shader = LoadShaderFromMemory(Vertex.Replace("SHEET", Height.ToString("0.0####", System.Globalization.CultureInfo.InvariantCulture)), Fragment);
        Valid = IsShaderValid(shader);
        if (!Valid) return;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        material = LoadMaterialDefault();
        material.Shader = shader;
        lightDir = GetShaderLocation(shader, "lightDir");
        viewPos = GetShaderLocation(shader, "viewPos");
        shade = GetShaderLocation(shader, "shade");
        fogMode = GetShaderLocation(shader, "fogMode");
        fogParams = GetShaderLocation(shader, "fogParams");
    }

    public bool Valid { get; }

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// What of the light the ground keeps in the shade of <paramref name="sun"/>, per colour channel: the sky's ambient
    /// over the ambient plus the sun's share on a level face.
    /// </summary>
    public static Vector3 ShadeOf(Vector3 ambientSky, Vector3 sunColour, Vector3 sunDirection)
    {
        float down = MathF.Max(-Vector3.Normalize(sunDirection).Y, 0f);
        var lit = ambientSky + sunColour * down;
        return new Vector3(Ratio(ambientSky.X, lit.X), Ratio(ambientSky.Y, lit.Y), Ratio(ambientSky.Z, lit.Z));
    }

    /// <summary>
    /// A box holding a caster and its shadow on the sheet: the caster's box and that box flattened along the light
    /// (<paramref name="sunDirection"/>, normalised, pointing down), as the vertex shader flattens it.
    /// </summary>
    public static Bounds ShadowBounds(Bounds caster, Vector3 sunDirection)
    {
        float t = MathF.Max(caster.Max.Y - Height, 0f) / MathF.Max(-sunDirection.Y, 0.05f);
        var reach = new Vector3(sunDirection.X * t, 0f, sunDirection.Z * t);
        var min = Vector3.Min(caster.Min, caster.Min + reach);
        var max = Vector3.Max(caster.Max, caster.Max + reach);
        return new Bounds(min with { Y = MathF.Min(caster.Min.Y, Height) }, max);
    }

    private static float Ratio(float shaded, float lit) => lit <= 1e-4f ? 1f : Math.Clamp(shaded / lit, 0f, 1f);

    /// <summary>
    /// Draws the shadows of every caster near <paramref name="cam"/> over what is drawn already, inside the camera's
    /// 3D mode (mirrored space, as the scene). <paramref name="fog"/>: mode (0 none) and the scene's fog values.
    /// </summary>
    public void Draw(RenderWorld render, EngineCamera cam, Light sun, MeshCache meshes, Vector3 ambientSky, int fog, Vector3 fogValues, Func<Vector3, Vector3> mirror, Matrix4x4 mirrorX)
    {
        DrawCalls = 0;
        var dir = Vector3.Normalize(sun.Direction);
        // A sun at or under the horizon casts no shadow on the ground.
        if (dir.Y > -0.05f) return;
        var eye = cam.Transform.Position;
        casters.Clear();
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || !r.CastShadows) continue;
            var toWorld = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(toWorld);
            var offset = bounds.Center - eye;
            float reach = Reach + bounds.Size.Length();
            if (offset.X * offset.X + offset.Z * offset.Z > reach * reach) continue;
            if (bounds.Max.Y <= Height) continue;
            // A caster behind the camera, or whose shadow falls beside the view, costs its corners and nothing else.
            if (!cam.MaySee(ShadowBounds(bounds, dir))) continue;
            bool allOpaque = true;
            for (int s = 0; s < mesh.SubMeshes.Count && allOpaque; s++)
                if (r.MaterialFor(s) is not { IsTransparent: false }) allOpaque = false;
            if (!allOpaque) continue;
            casters.Add(mesh, MeshCache.WholeMesh, Flat, 0f, Matrix4x4.Transpose(toWorld * mirrorX));
        }
        if (casters.Active.Count == 0) return;

        var light = mirror(dir);
        var view = mirror(eye);
        var shadeColour = ShadeOf(ambientSky, sun.Color.Rgb(sun.Intensity), dir);
        SetShaderValue(shader, lightDir, &light, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, viewPos, &view, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, shade, &shadeColour, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogMode, &fog, ShaderUniformDataType.Int);
        SetShaderValue(shader, fogParams, &fogValues, ShaderUniformDataType.Vec3);

        // Multiplied over the picture; each pixel of the sheet is darkened once (a strict depth test turns away the
        // sheet's second layer where shadows overlap), and anything standing on the ground hides the sheet under it.
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Multiplied);
        GlEntries.DepthTest(strict: true);
        foreach (var batch in casters.ActiveList)
        {
            var gpu = meshes.Get(batch.Mesh, batch.SubMesh);
            var models = batch.SortedModels();
            fixed (Matrix4x4* p = models) DrawMeshInstanced(gpu, material, p, models.Length);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        GlEntries.DepthTest(strict: false);
        EndBlendMode();
    }

    public void Dispose()
    {
        if (Valid) UnloadShader(shader);
    }
}
