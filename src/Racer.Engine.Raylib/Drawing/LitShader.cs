using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The shader of every lit surface: hemispheric ambient, lights evaluated per vertex (cheap, exact for the sun on
/// flat faces) or per pixel (pools of headlight, highlights), emission and distance fog. One variant draws a single
/// object with a model matrix, the other many copies of a mesh with a matrix per instance. Uniform values persist
/// between draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Lights of each kind (per vertex, per pixel) the shader takes.</summary>
    public const int MaxLights = 8;

    private const string Uniforms = """
        uniform vec3 viewPos;
        uniform int vCount;
        uniform int vType[8];
        uniform vec3 vPos[8];
        uniform vec3 vDir[8];
        uniform vec3 vColor[8];
        uniform float vRange[8];
        uniform vec2 vCone[8];
        uniform int pCount;
        uniform int pType[8];
        uniform vec3 pPos[8];
        uniform vec3 pDir[8];
        uniform vec3 pColor[8];
        uniform float pRange[8];
        uniform vec2 pCone[8];
        """;

    // The light sum of one set (v or p): diffuse into `light`, a highlight into `shine` when `withShine`.
    private static string Loop(string p, bool withShine) => $$"""
            for (int i = 0; i < {{p}}Count; i++)
            {
                vec3 l;
                float reach = 1.0;
                if ({{p}}Type[i] == 0) l = -{{p}}Dir[i];
                else
                {
                    vec3 d = {{p}}Pos[i] - position;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float t = clamp(dist / {{p}}Range[i], 0.0, 1.0);
                    reach = (1.0 - t * t) * (1.0 - t * t);
                    if ({{p}}Type[i] == 2)
                        reach *= clamp((dot(-l, {{p}}Dir[i]) - {{p}}Cone[i].x) / max({{p}}Cone[i].y - {{p}}Cone[i].x, 0.00001), 0.0, 1.0);
                }
                float diffuse = max(dot(n, l), 0.0);
                light += {{p}}Color[i] * diffuse * reach;
                {{(withShine ? $"if (diffuse > 0.0) shine += {p}Color[i] * pow(max(dot(n, normalize(l + v)), 0.0), 48.0) * 0.35 * reach;" : "")}}
            }
        """;

    private static string Vertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        {{(instanced ? "in mat4 instanceTransform;" : "uniform mat4 matModel;\nuniform mat4 matNormal;")}}
        uniform mat4 mvp;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        {{Uniforms}}
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 vertexLight;
        void main()
        {
            {{(instanced
                ? "mat4 model = instanceTransform;\n    vec3 n = normalize(transpose(inverse(mat3(model))) * vertexNormal);"
                : "mat4 model = matModel;\n    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));")}}
            vec3 position = vec3(model * vec4(vertexPosition, 1.0));
            vec3 v = normalize(viewPos - position);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            {{Loop("v", withShine: false)}}
            fragPosition = position;
            fragNormal = n;
            vertexLight = light;
            gl_Position = mvp * {{(instanced ? "model * " : "")}}vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Fragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 vertexLight;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        {{Uniforms}}
        void main()
        {
            if (unlit == 1) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            // Lit from the side it is seen from, so single-sided shapes are lit on both faces.
            if (!gl_FrontFacing) n = -n;
            vec3 position = fragPosition;
            vec3 toEye = viewPos - position;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 0.0001);
            vec3 light = vertexLight;
            vec3 shine = vec3(0.0);
            {{Loop("p", withShine: true)}}
            vec3 colour = colDiffuse.rgb * light + shine + emission;
            float fog = 0.0;
            if (fogMode == 1) fog = (eyeDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * eyeDistance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * eyeDistance) * (fogParams.z * eyeDistance));
            finalColor = vec4(mix(colour, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int emission, unlit, ambientSky, ambientGround, viewPos, fogMode, fogColor, fogParams;
    private readonly LightSlots vertexSlots, pixelSlots;

    public LitShader(bool instanced)
    {
        Shader = LoadShaderFromMemory(Vertex(instanced), Fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        // raylib feeds per-instance matrices to the attribute found at the model matrix's slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        emission = Loc("emission");
        unlit = Loc("unlit");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos");
        fogMode = Loc("fogMode");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
        vertexSlots = new LightSlots(this, "v");
        pixelSlots = new LightSlots(this, "p");
    }

    public Shader Shader { get; }

    public void SetSurface(Vector3 emissionColour, bool isUnlit)
    {
        Set(emission, emissionColour);
        Set(unlit, isUnlit ? 1 : 0);
    }

    public void SetView(Vector3 eye) => Set(viewPos, eye);

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        Set(ambientSky, sky);
        Set(ambientGround, ground);
    }

    public void SetLights(LightSet perVertex, LightSet perPixel)
    {
        vertexSlots.Set(perVertex);
        pixelSlots.Set(perPixel);
    }

    /// <summary>Mode 0 none, 1 linear (start, end), 2 exponential, 3 exponential squared (density).</summary>
    public void SetFog(int mode, Vector3 colour, float start, float end, float density)
    {
        Set(fogMode, mode);
        Set(fogColor, colour);
        Set(fogParams, new Vector3(start, end, density));
    }

    public void Dispose() => UnloadShader(Shader);

    private int Loc(string name) => GetShaderLocation(Shader, name);

    private void Set(int loc, int value) => SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Int);
    private void Set(int loc, Vector3 value) => SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec3);

    private sealed class LightSlots(LitShader s, string p)
    {
        private readonly int count = s.Loc(p + "Count"), type = s.Loc(p + "Type"), pos = s.Loc(p + "Pos"), dir = s.Loc(p + "Dir"),
            color = s.Loc(p + "Color"), range = s.Loc(p + "Range"), cone = s.Loc(p + "Cone");

        public void Set(LightSet l)
        {
            s.Set(count, l.Count);
            if (l.Count == 0) return;
            var sh = s.Shader;
            fixed (int* v = l.Types) SetShaderValueV(sh, type, v, ShaderUniformDataType.Int, l.Count);
            fixed (Vector3* v = l.Positions) SetShaderValueV(sh, pos, v, ShaderUniformDataType.Vec3, l.Count);
            fixed (Vector3* v = l.Directions) SetShaderValueV(sh, dir, v, ShaderUniformDataType.Vec3, l.Count);
            fixed (Vector3* v = l.Colours) SetShaderValueV(sh, color, v, ShaderUniformDataType.Vec3, l.Count);
            fixed (float* v = l.Ranges) SetShaderValueV(sh, range, v, ShaderUniformDataType.Float, l.Count);
            fixed (Vector2* v = l.Cones) SetShaderValueV(sh, cone, v, ShaderUniformDataType.Vec2, l.Count);
        }
    }
}

/// <summary>Up to <see cref="LitShader.MaxLights"/> lights in the shader's terms (mirrored space, type codes).</summary>
internal sealed class LightSet
{
    public readonly int[] Types = new int[LitShader.MaxLights];
    public readonly Vector3[] Positions = new Vector3[LitShader.MaxLights];
    public readonly Vector3[] Directions = new Vector3[LitShader.MaxLights];
    public readonly Vector3[] Colours = new Vector3[LitShader.MaxLights];
    public readonly float[] Ranges = new float[LitShader.MaxLights];
    public readonly Vector2[] Cones = new Vector2[LitShader.MaxLights];

    public int Count { get; private set; }
    public bool IsFull => Count == LitShader.MaxLights;

    public void Clear() => Count = 0;

    public void Add(int type, Vector3 position, Vector3 direction, Vector3 colour, float range, Vector2 cone)
    {
        if (IsFull) return;
        int i = Count++;
        Types[i] = type;
        Positions[i] = position;
        Directions[i] = direction;
        Colours[i] = colour;
        Ranges[i] = range;
        Cones[i] = cone;
    }
}
