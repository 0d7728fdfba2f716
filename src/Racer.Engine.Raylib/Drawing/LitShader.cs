using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The shader of every lit surface: hemispheric ambient, up to <see cref="MaxLights"/> directional, point and spot
/// lights per pixel, a soft highlight, emission and distance fog. Uniform values persist between draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int lightType[8];
        uniform vec3 lightPos[8];
        uniform vec3 lightDir[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform vec2 lightCone[8];
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        void main()
        {
            if (unlit == 1) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 0.0001);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shine = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float reach = 1.0;
                if (lightType[i] == 0) l = -lightDir[i];
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float t = clamp(dist / lightRange[i], 0.0, 1.0);
                    reach = (1.0 - t * t) * (1.0 - t * t);
                    if (lightType[i] == 2)
                    {
                        float c = dot(-l, lightDir[i]);
                        reach *= clamp((c - lightCone[i].x) / max(lightCone[i].y - lightCone[i].x, 0.00001), 0.0, 1.0);
                    }
                }
                float diffuse = max(dot(n, l), 0.0);
                light += lightColor[i] * diffuse * reach;
                vec3 h = normalize(l + v);
                shine += lightColor[i] * pow(max(dot(n, h), 0.0), 48.0) * 0.35 * reach * step(0.0001, diffuse);
            }
            vec3 colour = colDiffuse.rgb * light + shine + emission;
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((eyeDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * eyeDistance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * eyeDistance) * (fogParams.z * eyeDistance));
            finalColor = vec4(mix(colour, fogColor, clamp(fog, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    private readonly int emission, unlit, ambientSky, ambientGround, viewPos, lightCount, lightType, lightPos, lightDir,
        lightColor, lightRange, lightCone, fogMode, fogColor, fogParams;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        emission = Loc("emission");
        unlit = Loc("unlit");
        ambientSky = Loc("ambientSky");
        ambientGround = Loc("ambientGround");
        viewPos = Loc("viewPos");
        lightCount = Loc("lightCount");
        lightType = Loc("lightType");
        lightPos = Loc("lightPos");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        lightRange = Loc("lightRange");
        lightCone = Loc("lightCone");
        fogMode = Loc("fogMode");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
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

    /// <summary>The lights of this frame; <paramref name="count"/> entries of each array are used.</summary>
    public void SetLights(int count, int[] types, Vector3[] positions, Vector3[] directions, Vector3[] colours, float[] ranges, Vector2[] cones)
    {
        Set(lightCount, count);
        if (count == 0) return;
        fixed (int* p = types) SetShaderValueV(Shader, lightType, p, ShaderUniformDataType.Int, count);
        fixed (Vector3* p = positions) SetShaderValueV(Shader, lightPos, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* p = directions) SetShaderValueV(Shader, lightDir, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* p = colours) SetShaderValueV(Shader, lightColor, p, ShaderUniformDataType.Vec3, count);
        fixed (float* p = ranges) SetShaderValueV(Shader, lightRange, p, ShaderUniformDataType.Float, count);
        fixed (Vector2* p = cones) SetShaderValueV(Shader, lightCone, p, ShaderUniformDataType.Vec2, count);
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
}
