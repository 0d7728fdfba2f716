using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The light of street lamps and other cars' headlights as a picture of the ground seen from above, drawn each frame
/// from each light's footprint and added up, so the lit shader reads one texel per pixel instead of evaluating every
/// light: the choice for software rasterisers, where a night road under a row of lamps cost most of the frame.
/// </summary>
internal sealed unsafe class GroundLights : IDisposable
{
    /// <summary>The texture slot the lit shader reads the picture from (clear of the material slots and the shadow's).</summary>
    public const int TextureSlot = 11;

    /// <summary>Texels per side of the picture.</summary>
    public const int Resolution = 256;

    /// <summary>At most this many lights are drawn into it, nearest the camera first.</summary>
    public const int MaxLights = 96;

    /// <summary>The height of the ground the light is worked out for, in metres (the road's surface).</summary>
    public const float GroundHeight = 0f;

    /// <summary>What is stored of the light: the 8-bit picture holds up to 1 / Scale.</summary>
    public const float Scale = 0.5f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 ground;
        void main()
        {
            ground = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One light on a level face at the ground's height: the lit shader's point and spot terms with the normal up.
    private const string Fragment = """
        #version 330
        in vec2 ground;
        out vec4 finalColor;
        uniform int spot;
        uniform vec3 lightPos;
        uniform vec3 lightDir;
        uniform vec3 lightColour;
        uniform float range;
        uniform vec2 cone;
        uniform float scale;
        void main()
        {
            vec3 d = lightPos - vec3(ground.x, GROUND, ground.y);
            float dist2 = dot(d, d);
            if (dist2 >= range * range || d.y <= 0.0) discard;
            float dist = sqrt(dist2);
            vec3 l = d / max(dist, 0.0001);
            float reach = 1.0;
            if (spot == 1) reach = clamp((dot(-l, lightDir) - cone.x) / max(cone.y - cone.x, 0.00001), 0.0, 1.0);
            float t = dist / range;
            reach *= (1.0 - t * t) * (1.0 - t * t);
            finalColor = vec4(lightColour * (l.y * reach * scale), 1.0);
        }
        """;

    private readonly List<(Vector2 Min, Vector2 Max)> footprints = new();
    private readonly RenderTexture2D target;
    private readonly Shader shader;
    private readonly int spot, lightPos, lightDir, lightColour, range, cone, scale;

    public GroundLights()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment.Replace("GROUND", GroundHeight.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)));
        if (!IsShaderValid(shader)) return;
        target = LoadRenderTexture(Resolution, Resolution);
        Valid = IsRenderTextureValid(target);
        if (!Valid) return;
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        SetTextureWrap(target.Texture, TextureWrap.Clamp);
        spot = GetShaderLocation(shader, "spot");
        lightPos = GetShaderLocation(shader, "lightPos");
        lightDir = GetShaderLocation(shader, "lightDir");
        lightColour = GetShaderLocation(shader, "lightColour");
        range = GetShaderLocation(shader, "range");
        cone = GetShaderLocation(shader, "cone");
        scale = GetShaderLocation(shader, "scale");
        float s = Scale;
        SetShaderValue(shader, scale, &s, ShaderUniformDataType.Float);
    }

    public bool Valid { get; }

    public uint Texture => target.Texture.Id;

    /// <summary>The square of ground the last <see cref="Render"/> covered.</summary>
    public GroundLightArea Area { get; private set; }

    /// <summary>Lights drawn in the last <see cref="Render"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Draws the footprints of <paramref name="lights"/> (engine space) over the square ahead of the eye. Outside any
    /// 3D mode: it leaves raylib's screen projection as it found it.
    /// </summary>
    public void Render(IReadOnlyList<PixelLight> lights, Vector3 eye, Vector3 forward)
    {
        var area = GroundLightArea.Ahead(eye, forward, Resolution);
        Area = area;
        Drawn = 0;
        footprints.Clear();
        BeginTextureMode(target);
        ClearBackground(Color.Black);
        // The outermost texels stay dark: lookups beyond the square clamp to them and so read no light.
        BeginScissorMode(1, 1, Resolution - 2, Resolution - 2);
        BeginShaderMode(shader);
        BeginBlendMode(BlendMode.AddColors);
        // The picture's projection turns y over: the quads' winding then depends on it, so none is culled.
        Rlgl.DisableBackfaceCulling();
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < lights.Count && Drawn < MaxLights; i++)
        {
            var l = lights[i];
            if (!GroundLightArea.Footprint(l, GroundHeight, corners) || !area.Overlaps(corners)) continue;
            int isSpot = l.Type == Racer.Engine.Rendering.LightType.Spot ? 1 : 0;
            float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
            var coneCos = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f));
            var p = l.Position;
            var d = l.Direction;
            var c = l.Colour;
            float r = l.Range;
            SetShaderValue(shader, spot, &isSpot, ShaderUniformDataType.Int);
            SetShaderValue(shader, lightPos, &p, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightDir, &d, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightColour, &c, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, range, &r, ShaderUniformDataType.Float);
            SetShaderValue(shader, cone, &coneCos, ShaderUniformDataType.Vec2);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                var texel = area.ToTexel(corners[k]);
                Rlgl.TexCoord2f(corners[k].X, corners[k].Y);
                Rlgl.Vertex2f(texel.X, texel.Y);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            footprints.Add(GroundLightArea.BoxOf(corners));
            Drawn++;
        }
        Rlgl.EnableBackfaceCulling();
        EndBlendMode();
        EndShaderMode();
        EndScissorMode();
        EndTextureMode();
    }

    /// <summary>
    /// Whether a box may take light from the last <see cref="Render"/>'s picture: it stands where a footprint lies
    /// (widened by how far out the shader looks) and its foot is under the height the light fades out at.
    /// </summary>
    public bool Lights(Racer.Engine.Rendering.Bounds box)
    {
        if (box.Min.Y >= GroundLightArea.FadeTop) return false;
        var min = new Vector2(box.Min.X, box.Min.Z) - new Vector2(GroundLightArea.LookOut);
        var max = new Vector2(box.Max.X, box.Max.Z) + new Vector2(GroundLightArea.LookOut);
        foreach (var (a, b) in footprints)
            if (max.X > a.X && max.Y > a.Y && min.X < b.X && min.Y < b.Y) return true;
        return false;
    }

    public void Dispose()
    {
        if (shader.Id != 0) UnloadShader(shader);
        if (target.Id != 0) UnloadRenderTexture(target);
    }
}
