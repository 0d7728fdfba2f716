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
        uniform int vShadow;
        uniform int pShadow;
        uniform mat4 lightVP;
        uniform int pCount;
        uniform int pType[8];
        uniform vec3 pPos[8];
        uniform vec3 pDir[8];
        uniform vec3 pColor[8];
        uniform float pRange[8];
        uniform vec2 pCone[8];
        """;

    // The light sum of one set (v or p): diffuse into `light`, a highlight into `shine` in the pixel set. The light
    // that casts the shadow goes apart: per vertex into `sun` (shadowed per pixel later), per pixel times `visibility`.
    // Straight-line code for every kind of light (see LightSet.Add for how each is put): on a software rasteriser a
    // branch or an early `continue` skips no work, and the loop with them cost several times the light's own sums.
    private static string Loop(string p, bool withShine, string count) => $$"""
            for (int i = 0; i < {{count}}; i++)
            {
                vec3 d = {{p}}Pos[i] - position;
                float dist2 = dot(d, d);
                vec3 l = d * inversesqrt(max(dist2, 1e-8));
                float reach = clamp((dot(-l, {{p}}Dir[i]) - {{p}}Cone[i].x) * {{p}}Cone[i].y, 0.0, 1.0);
                float fall = max(1.0 - dist2 * {{p}}Range[i], 0.0);
                reach *= fall * fall;
                float diffuse = max(dot(n, l), 0.0);
                {{(withShine
                    ? $"reach *= i == {p}Shadow ? visibility : 1.0;\n                light += {p}Color[i] * diffuse * reach;\n" + Shine(p)
                    : $"if (i == {p}Shadow) sun += {p}Color[i] * diffuse * reach; else light += {p}Color[i] * diffuse * reach;")}}
            }
        """;

    // What a finish adds (see SurfaceFinish): `finish` = (highlight strength, reflection face-on, reflection at a
    // grazing angle, tint by the base colour), `finishSharp` = 0 for a broad highlight (power 16) to 1 for a sharp one
    // (power 64). The sky is the map's gradient seen along the reflected ray, the ground's dim colour below the horizon.
    private const string FinishUniforms = """
        uniform vec4 finish;
        uniform float finishSharp;
        uniform vec3 sunDir;
        uniform vec3 sunColour;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        """;

    // The reflection's share in .w (Schlick's fresnel, the fifth power by products) and what the finish adds in .rgb:
    // the sky and the sun's highlight, times `sunLight` (the shadow's visibility per pixel, 1 per vertex).
    private const string FinishFunction = """
        vec4 finishTerm(vec3 n, vec3 v, vec3 base, float sunLight)
        {
            float c = 1.0 - max(dot(n, v), 0.0);
            float c2 = c * c;
            float f = finish.y + (finish.z - finish.y) * c2 * c2 * c;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(mix(skyHorizon, skyGround, clamp(-r.y * 3.0, 0.0, 1.0)), skyTop, clamp(r.y * 1.5, 0.0, 1.0));
            float h = max(dot(n, normalize(sunDir + v)), 0.0) * step(0.0, dot(n, sunDir));
            float h2 = h * h, h4 = h2 * h2, h8 = h4 * h4, h16 = h8 * h8, h32 = h16 * h16;
            float shine = mix(h16, h32 * h32, finishSharp) * finish.x * sunLight;
            vec3 tint = mix(vec3(1.0), base, finish.w);
            return vec4(tint * (sky * f + sunColour * shine), f);
        }
        """;

    // A Blinn-Phong highlight of power 48 by repeated squaring (x^32 * x^16): far cheaper than pow() on
    // software rasterisers, the same on graphics cards.
    private static string Shine(string p) => $$"""
                float h = max(dot(n, normalize(l + v)), 0.0) * step(1e-6, diffuse);
                float h2 = h * h, h4 = h2 * h2, h8 = h4 * h4, h16 = h8 * h8;
                shine += {{p}}Color[i] * (h16 * h16 * h16) * 0.35 * reach;
        """;

    /// <summary>
    /// The per-instance matrix, pinned clear of the slots raylib gives mesh data (position 0, texture 1, normal 2, ...):
    /// left to the linker it may land on one of them and read normals as matrix columns.
    /// </summary>
    internal const string InstanceInput = "layout(location = 10) in mat4 instanceTransform;";

    // The normal matrix of an instance: the cofactors of its 3x3 part (the inverse transpose times the determinant,
    // whose sign is put back), far cheaper per vertex than inverse().
    private const string InstanceNormal = """
        mat4 model = instanceTransform;
            mat3 m = mat3(model);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactors * vertexNormal) * sign(dot(m[0], cofactors[0]));
        """;

    // Where the street lamps' and other cars' light is read from the picture of the ground (see GroundLights): a
    // little out from the surface along its level normal, so a wall takes what lies at its foot. Both are affine in
    // the position, so worked out per vertex they are exact across the face. Level faces take all of it, walls most,
    // faces turned down little, and it fades out above the lamps.
    private static readonly string GroundLookup = $$"""
        vec3 q = position + vec3(n.x, 0.0, n.z) * {{GroundLightArea.LookOut.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)}};
                groundUv = (vec2(-q.x, q.z) - groundArea.xy) * groundArea.zw;
                groundWeight = {{(1f / GroundLights.Scale).ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)}} * clamp(0.75 + 0.25 * n.y, 0.15, 1.0) * clamp(({{GroundLightArea.FadeTop.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)}} - position.y) * 0.125, 0.0, 1.0);
        """;

    private static string Vertex(LitShaderKey key) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        {{(key.Instanced ? InstanceInput : "uniform mat4 matModel;\nuniform mat4 matNormal;")}}
        uniform mat4 mvp;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        {{Uniforms}}
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 vertexLight;
        out vec3 vertexSun;
        out float eyeDistance;
        out vec3 fragLight;
        out vec2 groundUv;
        out float groundWeight;
        uniform vec4 groundArea;
        {{(key.GroundLight == GroundLightUse.PerVertex ? "uniform sampler2D groundLight;" : "")}}
        {{(key.Finish == FinishUse.PerVertex ? FinishUniforms + FinishFunction + "\nout float fragAlpha;" : "")}}
        {{($"out vec3 fragBase;\n        out vec3 fragSunColour;\n        out float fragClear;\n        uniform vec4 colDiffuse;\n        uniform vec3 emission;\n        uniform int unlit;\n        uniform vec3 fogColor;\n        uniform vec3 fogParams;\n        const int fogMode = {key.FogMode};")}}
        void main()
        {
            {{(key.Instanced
                ? InstanceNormal
                : "mat4 model = matModel;\n    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));")}}
            vec3 position = vec3(model * vec4(vertexPosition, 1.0));
            vec3 v = normalize(viewPos - position);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 sun = vec3(0.0);
            {{(key.VertexLights > 0 ? Loop("v", withShine: false, key.VertexLights.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "")}}
            fragPosition = position;
            fragNormal = n;
            // Without the shadow lookup the sun joins the rest here: one colour fewer to carry to each pixel.
            vertexLight = light{{(key.ShadowSamples > 0 ? "" : " + sun")}};
            vertexSun = sun;
            // The fog's distance per vertex: across a face it errs only close to the eye, where there is no fog.
            eyeDistance = length(viewPos - position);
            // Looked up 0.3 m off the surface along its normal, so a face does not shadow itself: at 0.12 m a tail
            // panel lit at a slant by a sun behind the car showed stripes of its own shadow. The light's projection is
            // orthographic: w stays 1, so only x, y and z travel to the pixel.
            fragLight = (lightVP * vec4(position + n * 0.3, 1.0)).xyz;
            {{(key.GroundLight != GroundLightUse.None ? GroundLookup : "")}}
            {{(key.GroundLight == GroundLightUse.PerVertex ? "vertexLight += textureLod(groundLight, groundUv, 0.0).rgb * groundWeight;" : "")}}
            {{VertexColour(key)}}
            // The vertex once through the model matrix (mvp * model would be a matrix product per vertex).
            gl_Position = {{(key.Instanced ? "mvp * vec4(position, 1.0)" : "mvp * vec4(vertexPosition, 1.0)")}};
        }
        """;

    // The light counts, fog mode and shadow samples are built in: a loop bound or branch read from a uniform
    // costs a software rasteriser a quarter of the frame even when it runs no light.
    // How much of the sun reaches this pixel: 0 in shadow, 1 in the open. One compared lookup, which the driver
    // filters over the four nearest texels; outside the shadowed square it reads as open.
    private const string SunVisibility = """
        float sunVisibility()
        {
            if (shadowSamples == 0) return 1.0;
            vec3 p = fragLight * 0.5 + 0.5;
            // Slope-scaled: a face at a grazing angle to the sun (a raked rear window) gains depth fast across one
            // shadow texel and would shadow itself in blocks; it gets a bias to match.
            float bias = 0.0004 + min(6.0 * fwidth(p.z), 0.006);
            return texture(shadowMap, vec3(p.xy, min(p.z, 1.0) - bias));
        }
        """;

    // With no per-pixel light, everything but the sun's shadow and the ground's light is affine or exact across a
    // flat face (the sun, the ambient, the ground's light read per vertex) or already per vertex (the fog's distance):
    // the vertex works out the fogged colour without them, and the sun's share and the ground light's weight already
    // thinned by the fog, so the pixel only adds what it must look up (mix(a + b, fog, f) = mix(a, fog, f) + (1 - f) b).
    private static string VertexColour(LitShaderKey key) => $$"""
        float fog = 0.0;
            if (fogMode == 1) fog = (eyeDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * eyeDistance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * eyeDistance) * (fogParams.z * eyeDistance));
            bool isUnlit = unlit == 1;
            float clear = isUnlit ? 1.0 : 1.0 - clamp(fog, 0.0, 1.0);
            {{(key.Finish == FinishUse.PerVertex
                ? "vec4 shine = finishTerm(n, v, colDiffuse.rgb, 1.0);\n    fragAlpha = mix(colDiffuse.a, 1.0, shine.w);\n    fragBase = mix(fogColor, colDiffuse.rgb * vertexLight * (1.0 - shine.w) + emission + shine.rgb, clear);"
                : "fragBase = isUnlit ? colDiffuse.rgb : mix(fogColor, colDiffuse.rgb * vertexLight + emission, clear);")}}
            fragSunColour = isUnlit ? vec3(0.0) : colDiffuse.rgb * vertexSun * clear;
            fragClear = isUnlit ? 0.0 : clear;
            {{(key.GroundLight == GroundLightUse.PerPixel ? "groundWeight *= isUnlit ? 0.0 : clear;" : "")}}
        """;

    // The vertex's fogged colour, plus what only the pixel can do: the sun's shadow, the ground light's lookup and the
    // per-pixel lights (their sum thinned by the fog like the rest, through fragClear).
    private static string Fragment(LitShaderKey key) => $$"""
        #version 330
        in vec3 fragBase;
        in vec3 fragSunColour;
        in float fragClear;
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec2 groundUv;
        in float groundWeight;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform sampler2DShadow shadowMap;
        uniform sampler2D groundLight;
        const int shadowSamples = {{key.ShadowSamples}};
        {{(key.PixelLights > 0 || key.Finish == FinishUse.PerPixel ? Uniforms : "")}}
        {{(key.Finish == FinishUse.PerPixel ? FinishUniforms + FinishFunction + "\nuniform vec3 fogColor;" : "")}}
        {{(key.Finish == FinishUse.PerVertex ? "in float fragAlpha;" : "")}}
        {{SunVisibility}}
        void main()
        {
            vec3 colour = fragBase;
            {{(key.ShadowSamples > 0 || key.PixelLights > 0 || key.Finish == FinishUse.PerPixel ? "float visibility = sunVisibility();" : "")}}
            {{(key.ShadowSamples > 0 ? "colour += fragSunColour * visibility;" : "")}}
            {{(key.GroundLight == GroundLightUse.PerPixel ? "colour += colDiffuse.rgb * textureLod(groundLight, groundUv, 0.0).rgb * groundWeight;" : "")}}
            {{(key.PixelLights > 0 ? PixelLightsPart(key.PixelLights, key.Finish == FinishUse.PerPixel) : "")}}
            {{(key.Finish == FinishUse.PerPixel ? PixelFinishPart(key.PixelLights > 0) : "")}}
            finalColor = vec4(colour, {{key.Finish switch { FinishUse.PerVertex => "fragAlpha", FinishUse.PerPixel => "alpha", _ => "colDiffuse.a" }}});
        }
        """;

    // The finish per pixel: the fogged colour so far gives up the reflection's share of its lit part to the sky and
    // the sun's highlight (thinned by the fog like the rest); glass grows opaque where it reflects.
    private static string PixelFinishPart(bool haveView) => $$"""
        {{(haveView ? "" : "vec3 n = normalize(fragNormal);\n    if (!gl_FrontFacing) n = -n;\n    vec3 v = normalize(viewPos - fragPosition);")}}
            vec4 shineTerm = finishTerm(n, v, colDiffuse.rgb, visibility);
            vec3 fogged = fogColor * (1.0 - fragClear);
            colour = fogged + (colour - fogged) * (1.0 - shineTerm.w) + shineTerm.rgb * fragClear;
            float alpha = mix(colDiffuse.a, 1.0, shineTerm.w);
        """;

    private static string PixelLightsPart(int count, bool finished) => $$"""
        vec3 n = normalize(fragNormal);
            // Lit from the side it is seen from, so single-sided shapes are lit on both faces.
            if (!gl_FrontFacing) n = -n;
            vec3 position = fragPosition;
            vec3 v = normalize(viewPos - position);
            vec3 light = vec3(0.0);
            vec3 shine = vec3(0.0);
            {{Loop("p", withShine: true, count.ToString(System.Globalization.CultureInfo.InvariantCulture))}}
            colour += (colDiffuse.rgb * light + shine{{(finished ? " * (1.0 + 2.0 * finish.x)" : "")}}) * fragClear;
        """;

    private readonly int emission, unlit, ambientSky, ambientGround, viewPos, fogColor, fogParams,
        vShadow, pShadow, lightVP, shadowMap, groundLight, groundArea, finish, finishSharp, sunDir, sunColour, skyTop, skyHorizon, skyGround;
    private readonly LightSlots vertexSlots, pixelSlots;

    public LitShader(LitShaderKey key)
    {
        Key = key;
        bool instanced = key.Instanced;
        Shader = LoadShaderFromMemory(Vertex(key), Fragment(key));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        // raylib feeds per-instance matrices to the attribute found at the model matrix's slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        emission = Loc("emission");
        unlit = Loc("unlit");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
        vShadow = Loc("vShadow");
        pShadow = Loc("pShadow");
        lightVP = Loc("lightVP");
        shadowMap = Loc("shadowMap");
        groundLight = Loc("groundLight");
        groundArea = Loc("groundArea");
        finish = Loc("finish");
        finishSharp = Loc("finishSharp");
        sunDir = Loc("sunDir");
        sunColour = Loc("sunColour");
        skyTop = Loc("skyTop");
        skyHorizon = Loc("skyHorizon");
        skyGround = Loc("skyGround");
        vertexSlots = new LightSlots(this, "v");
        pixelSlots = new LightSlots(this, "p");
    }

    public Shader Shader { get; }
    public LitShaderKey Key { get; }

    /// <summary>The frame whose scene-wide values (view, ambient, fog, sun, shadow) this shader holds.</summary>
    public int SceneStamp { get; set; } = -1;

    public void SetSurface(Vector3 emissionColour, bool isUnlit)
    {
        Set(emission, emissionColour);
        Set(unlit, isUnlit ? 1 : 0);
    }

    public void SetView(Vector3 eye) => Set(viewPos, eye);

    /// <summary>What the surface's finish adds (see <see cref="FinishLook"/>); only variants built with a finish take it.</summary>
    public void SetFinish(in FinishLook look)
    {
        if (Key.Finish == FinishUse.None) return;
        var f = look.Terms;
        SetShaderValue(Shader, finish, &f, ShaderUniformDataType.Vec4);
        float sharp = look.Sharpness;
        SetShaderValue(Shader, finishSharp, &sharp, ShaderUniformDataType.Float);
    }

    /// <summary>The sun's direction (towards it) and colour for highlights, and the sky a finish reflects.</summary>
    public void SetSky(Vector3 towardsSun, Vector3 sun, Vector3 top, Vector3 horizon, Vector3 ground)
    {
        if (Key.Finish == FinishUse.None) return;
        Set(sunDir, towardsSun);
        Set(sunColour, sun);
        Set(skyTop, top);
        Set(skyHorizon, horizon);
        Set(skyGround, ground);
    }

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        Set(ambientSky, sky);
        Set(ambientGround, ground);
    }

    public void SetVertexLights(LightSet perVertex)
    {
        vertexSlots.Set(perVertex);
        Set(vShadow, perVertex.ShadowIndex);
    }

    /// <summary>The per-pixel lights of the next draws: as many as the key was built for.</summary>
    public void SetPixelLights(LightSet perPixel)
    {
        pixelSlots.Set(perPixel);
        Set(pShadow, perPixel.ShadowIndex);
    }

    /// <summary>The light's view-projection (raylib layout) and where its depth picture is.</summary>
    public void SetShadow(Matrix4x4 viewProjection, int textureSlot)
    {
        SetShaderValueMatrix(Shader, lightVP, viewProjection);
        Set(shadowMap, textureSlot);
    }

    /// <summary>Where the picture of the ground's light is and the square it covers (see <see cref="GroundLightArea.ShaderValue"/>).</summary>
    public void SetGroundLight(Vector4 area, int textureSlot)
    {
        Set(groundLight, textureSlot);
        SetShaderValue(Shader, groundArea, &area, ShaderUniformDataType.Vec4);
    }

    /// <summary>The fog's colour and its start, end (linear) and density (exponential); the mode is in the key.</summary>
    public void SetFog(Vector3 colour, float start, float end, float density)
    {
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

/// <summary>
/// What a lit shader variant is built for: a matrix per instance or one model matrix, the numbers of per-vertex and
/// per-pixel lights, the fog mode (0 none, 1 linear, 2 exponential, 3 exponential squared), the shadow lookups (0, 1)
/// and whether and where it adds the light of the ground's picture (see <see cref="GroundLights"/>).
/// </summary>
internal readonly record struct LitShaderKey(bool Instanced, int VertexLights, int PixelLights, int FogMode, int ShadowSamples, GroundLightUse GroundLight = GroundLightUse.None, FinishUse Finish = FinishUse.None);

/// <summary>Where a variant works out a surface's finish: not at all (matte), per vertex (cheap) or per pixel.</summary>
internal enum FinishUse : byte
{
    None,
    PerVertex,
    PerPixel,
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

    /// <summary>The entry of the light that casts the shadow, or -1.</summary>
    public int ShadowIndex { get; set; } = -1;

    public void Clear()
    {
        Count = 0;
        ShadowIndex = -1;
    }

    public void CopyFrom(LightSet other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) CopyEntry(other, i);
        ShadowIndex = other.ShadowIndex;
    }

    /// <summary>
    /// Adds a light (type 0 directional, 1 point, 2 spot; <paramref name="cone"/>: the cosines of the cone's edge and of
    /// where it is full); its entry, or -1 when the set is full. Stored as the shader's loop takes every kind alike: a
    /// sun as a point light far along its direction with a reach that fades by a ten-thousandth, the range as one over
    /// its square, the cone as its edge and one over the width of its soft rim (a point light: a cone that is full
    /// everywhere).
    /// </summary>
    public int Add(int type, Vector3 position, Vector3 direction, Vector3 colour, float range, Vector2 cone)
    {
        if (IsFull) return -1;
        int i = Count++;
        Types[i] = type;
        Directions[i] = direction;
        Colours[i] = colour;
        if (type == 0)
        {
            Positions[i] = -Vector3.Normalize(direction) * SunDistance;
            Ranges[i] = 1f / (SunDistance * SunDistance * 1e4f);
        }
        else
        {
            Positions[i] = position;
            Ranges[i] = range > 0f ? 1f / (range * range) : 1e30f;
        }
        Cones[i] = type == 2 ? new Vector2(cone.X, 1f / MathF.Max(cone.Y - cone.X, 1e-5f)) : new Vector2(-2f, 1f);
        return i;
    }

    private const float SunDistance = 1e5f;

    private void CopyEntry(LightSet other, int j)
    {
        int i = Count++;
        Types[i] = other.Types[j];
        Positions[i] = other.Positions[j];
        Directions[i] = other.Directions[j];
        Colours[i] = other.Colours[j];
        Ranges[i] = other.Ranges[j];
        Cones[i] = other.Cones[j];
    }
}
