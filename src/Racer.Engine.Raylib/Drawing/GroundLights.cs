using System.Numerics;
using Racer.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Racer.Engine.Rendering.Camera;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The pools of point and spot lights on the ground, for software rasterisers: the ground is drawn without per-pixel
/// lights, then each light's footprint is drawn as one flat quad that brightens what is under it by the light it
/// adds over the light the ground already has (the same falloff and cone as the lit shader, no highlight). A light
/// then costs only the pixels it reaches, where per-pixel lights cost every pixel of every surface they touch.
/// </summary>
internal sealed unsafe class GroundLights : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        out vec4 finalColor;
        uniform int lightType;
        uniform vec3 lightPos;
        uniform vec3 lightDir;
        uniform vec3 lightColour;
        uniform float lightRange;
        uniform vec2 lightCone;
        uniform vec3 base;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogParams;
        void main()
        {
            vec3 d = lightPos - fragPosition;
            float dist = length(d);
            vec3 l = d / max(dist, 0.0001);
            float t = min(dist / lightRange, 1.0);
            float reach = (1.0 - t * t) * (1.0 - t * t);
            if (lightType == 2) reach *= clamp((dot(-l, lightDir) - lightCone.x) / max(lightCone.y - lightCone.x, 0.00001), 0.0, 1.0);
            vec3 added = lightColour * max(l.y, 0.0) * reach;
            float eyeDistance = length(viewPos - fragPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = (eyeDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * eyeDistance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * eyeDistance) * (fogParams.z * eyeDistance));
            // Multiplied in as 1 + this: the ground's colour times (its light + the added light) over its light.
            finalColor = vec4(added / max(base, vec3(0.02)) * (1.0 - clamp(fog, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>Pools drawn at most, the nearest the camera first: farther ones are small on screen and faint.</summary>
    public const int MaxPools = 12;

    // Past this share of its range a light adds under 3 % of its strength: the footprint stops there.
    private const float FootprintReach = 0.92f;

    private const int DestinationColour = 0x0306, One = 1, Add = 0x8006;

    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    private readonly Raylib_cs.Mesh quad;
    private readonly int lightType, lightPos, lightDir, lightColour, lightRange, lightCone, baseLight, viewPos, fogMode, fogParams;

    public GroundLights()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        Valid = IsShaderValid(shader);
        if (!Valid) return;
        material = LoadMaterialDefault();
        material.Shader = shader;
        lightType = Loc("lightType");
        lightPos = Loc("lightPos");
        lightDir = Loc("lightDir");
        lightColour = Loc("lightColour");
        lightRange = Loc("lightRange");
        lightCone = Loc("lightCone");
        baseLight = Loc("base");
        viewPos = Loc("viewPos");
        fogMode = Loc("fogMode");
        fogParams = Loc("fogParams");
        // A unit square on the sheet, facing up in the mirrored space the scene is drawn in.
        quad = GenMeshPlane(1f, 1f, 1, 1);
    }

    public bool Valid { get; }

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    private int Loc(string name) => GetShaderLocation(shader, name);

    /// <summary>
    /// Brightens the ground under each of <paramref name="lights"/> the camera may see, inside its 3D mode.
    /// <paramref name="groundLight"/>: what lights the ground already (ambient and sun on a level face).
    /// </summary>
    public void Draw(IReadOnlyList<PixelLight> lights, EngineCamera cam, Vector3 groundLight, int fog, Vector3 fogValues, Func<Vector3, Vector3> mirror)
    {
        DrawCalls = 0;
        if (lights.Count == 0) return;
        var view = mirror(cam.Transform.Position);
        SetShaderValue(shader, baseLight, &groundLight, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, viewPos, &view, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogMode, &fog, ShaderUniformDataType.Int);
        SetShaderValue(shader, fogParams, &fogValues, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        // result = ground × (1 + added / its light); overlapping pools each add theirs. Depth is tested, not written.
        Rlgl.SetBlendFactors(DestinationColour, One, Add);
        BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        foreach (var l in lights)
        {
            if (DrawCalls == MaxPools) break;
            if (Footprint(l) is not { } area || !cam.MaySee(area)) continue;
            int type = l.Type == LightType.Point ? 1 : 2;
            float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
            var cone = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f));
            var pos = mirror(l.Position);
            var dir = mirror(l.Direction);
            var colour = l.Colour;
            float range = l.Range;
            SetShaderValue(shader, lightType, &type, ShaderUniformDataType.Int);
            SetShaderValue(shader, lightPos, &pos, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightDir, &dir, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightColour, &colour, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightRange, &range, ShaderUniformDataType.Float);
            SetShaderValue(shader, lightCone, &cone, ShaderUniformDataType.Vec2);
            var size = area.Size;
            var centre = mirror(area.Center);
            var model = Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateTranslation(centre.X, GroundShadows.Height, centre.Z);
            DrawMesh(quad, material, Matrix4x4.Transpose(model));
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndBlendMode();
    }

    /// <summary>The box of ground a light can reach (a spot: the part ahead of it), or null when it reaches none.</summary>
    public static Bounds? Footprint(in PixelLight l)
    {
        float h = l.Position.Y - GroundShadows.Height, reach = l.Range * FootprintReach;
        if (h <= 0f || h >= reach) return null;
        float radius = MathF.Sqrt(reach * reach - h * h);
        var p = new Vector2(l.Position.X, l.Position.Z);
        var min = p - new Vector2(radius);
        var max = p + new Vector2(radius);
        if (l.Type == LightType.Spot)
        {
            // The cone's edge rays where they meet the ground, or their end at the range: the pool lies among them.
            var flat = new Vector2(l.Direction.X, l.Direction.Z);
            if (flat.LengthSquared() > 1e-6f && l.SpotAngle < 170f)
            {
                flat = Vector2.Normalize(flat);
                var side = new Vector2(-flat.Y, flat.X);
                float spread = MathF.Tan(MathF.Min(l.SpotAngle, 160f) * 0.5f * MathF.PI / 180f);
                var lo = p;
                var hi = p;
                foreach (float s in stackalloc[] { -1f, 1f })
                {
                    var corner = p + (flat + side * s * spread) * radius;
                    lo = Vector2.Min(lo, corner);
                    hi = Vector2.Max(hi, corner);
                    var near = p + side * s * radius * spread * 0.5f;
                    lo = Vector2.Min(lo, near);
                    hi = Vector2.Max(hi, near);
                }
                min = Vector2.Max(min, lo);
                max = Vector2.Min(max, hi);
            }
        }
        if (max.X <= min.X || max.Y <= min.Y) return null;
        return new Bounds(new Vector3(min.X, 0f, min.Y), new Vector3(max.X, GroundShadows.Height, max.Y));
    }

    public void Dispose()
    {
        if (!Valid) return;
        UnloadMesh(quad);
        UnloadShader(shader);
    }
}
