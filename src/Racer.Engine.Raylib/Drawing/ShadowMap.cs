using System.Numerics;
using Racer.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Racer.Engine.Rendering.Camera;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The sun's shadow: the depth of every shadow caster seen from the light, over a square of ground in front of the
/// camera, which the lit shader compares against. Only the first directional light that casts shadows has one.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Side of the depth picture in texels.</summary>
    public const int Size = 1024;

    /// <summary>The texture slot the lit shader reads the depth from (clear of the material slots).</summary>
    public const int TextureSlot = 10;

    /// <summary>Side of the shadowed square, in metres, and how far ahead of the camera it is centred.</summary>
    private const float Extent = 70f;
    private const float Ahead = 24f;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D target;
    private readonly Shader singleShader, instancedShader;
    private readonly Raylib_cs.Material singleMaterial, instancedMaterial;
    private static readonly Racer.Engine.Rendering.Material DepthOnly = new("Shadow Depth", Racer.Engine.Core.Color.White);
    private readonly DrawBatches casters = new();
    private bool filtered = true;

    // The shadowed square of the last Render, in world space: its centre and the two axes across the light.
    private Vector3 regionCentre, regionRight, regionUp;

    public ShadowMap()
    {
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = Size;
        target.Texture.Height = Size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        // One compared, filtered lookup per pixel: the driver blends the four nearest texels' answers.
        Valid &= GlEntries.MakeShadowCompared(target.Depth.Id, filtered);

        singleShader = LoadShaderFromMemory("""
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """, DepthFragment);
        instancedShader = LoadShaderFromMemory($$"""
            #version 330
            in vec3 vertexPosition;
            {{LitShader.InstanceInput}}
            uniform mat4 mvp;
            void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
            """, DepthFragment);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instancedShader, "instanceTransform");
        singleMaterial = LoadMaterialDefault();
        singleMaterial.Shader = singleShader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        Valid &= IsShaderValid(singleShader) && IsShaderValid(instancedShader);
    }

    /// <summary>False where the driver cannot make a depth picture: scenes are then drawn without shadows.</summary>
    public bool Valid { get; }

    public uint DepthTexture => target.Depth.Id;

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws the casters' depth as seen from <paramref name="sun"/> and returns the light's view-projection matrix
    /// (raylib's layout, mirrored space) that maps a surface into the picture.
    /// </summary>
    public Matrix4x4 Render(RenderWorld render, EngineCamera cam, Light sun, MeshCache meshes, Func<Vector3, Vector3> mirror, Matrix4x4 mirrorX, bool allowSoft = true)
    {
        var flat = cam.Transform.Forward with { Y = 0f };
        var centre = cam.Transform.Position with { Y = 0f };
        if (flat.LengthSquared() > 1e-6f) centre += Vector3.Normalize(flat) * Ahead;
        var dir = Vector3.Normalize(sun.Direction);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        regionCentre = centre;
        regionRight = Vector3.Normalize(Vector3.Cross(dir, up));
        regionUp = Vector3.Cross(regionRight, dir);
        bool soft = allowSoft && sun.Shadows == LightShadows.Soft;
        if (soft != filtered && GlEntries.MakeShadowCompared(target.Depth.Id, soft)) filtered = soft;
        var eye = new Camera3D
        {
            Position = mirror(centre - dir * 100f),
            Target = mirror(centre),
            Up = mirror(up),
            FovY = Extent,
            Projection = CameraProjection.Orthographic,
        };

        casters.Clear();
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || !r.CastShadows) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (!Reaches(mesh.Bounds.Transformed(toWorld))) continue;
            var model = Matrix4x4.Transpose(toWorld * mirrorX);
            // Depth alone is drawn: a mesh with no see-through part is one draw whatever its materials.
            bool allOpaque = true;
            for (int s = 0; s < mesh.SubMeshes.Count && allOpaque; s++)
                if (r.MaterialFor(s) is not { IsTransparent: false }) allOpaque = false;
            if (allOpaque) casters.Add(mesh, MeshCache.WholeMesh, DepthOnly, 0f, model);
            else
                for (int s = 0; s < mesh.SubMeshes.Count; s++)
                    if (r.MaterialFor(s) is { IsTransparent: false } && mesh.SubMeshes[s].Count > 0) casters.Add(mesh, s, DepthOnly, 0f, model);
        }

        BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1.0, 250.0);
        BeginMode3D(eye);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        DrawCalls = casters.Active.Count;
        foreach (var batch in casters.ActiveList)
        {
            var gpu = meshes.Get(batch.Mesh, batch.SubMesh);
            var models = batch.SortedModels();
            if (models.Length == 1) DrawMesh(gpu, singleMaterial, models[0]);
            else fixed (Matrix4x4* p = models) DrawMeshInstanced(gpu, instancedMaterial, p, models.Length);
        }
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        EndTextureMode();
        return viewProjection;
    }

    /// <summary>
    /// Whether a box lies across the last <see cref="Render"/>'s shadowed square: only then can it cast a shadow into
    /// the picture or take one from it. Outside, surfaces are drawn without looking the shadow up.
    /// </summary>
    public bool Reaches(Bounds box)
    {
        const float half = Extent * 0.5f;
        var c = box.Center - regionCentre;
        var e = box.Size * 0.5f;
        float x = Vector3.Dot(c, regionRight), y = Vector3.Dot(c, regionUp);
        float rx = MathF.Abs(regionRight.X) * e.X + MathF.Abs(regionRight.Y) * e.Y + MathF.Abs(regionRight.Z) * e.Z;
        float ry = MathF.Abs(regionUp.X) * e.X + MathF.Abs(regionUp.Y) * e.Y + MathF.Abs(regionUp.Z) * e.Z;
        return MathF.Abs(x) <= half + rx && MathF.Abs(y) <= half + ry;
    }

    public void Dispose()
    {
        UnloadShader(singleShader);
        UnloadShader(instancedShader);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
