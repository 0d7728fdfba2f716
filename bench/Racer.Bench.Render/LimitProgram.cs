/*
 * Times how fast plain raylib draws one frozen frame of a map. Measure opens its own window, sets
 * the shader's uniforms once because the view never changes, has Upload turn the snapshot into
 * meshes, then draws the same picture for the warm-up and the measured frames. The snapshot's X
 * axis runs the other way, so Mirror must be applied alike to positions, normals, camera and sun
 * direction. Window, shader and meshes are released before the figures are returned.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Racer.Engine.Core.Color;

namespace Racer.Bench.Render;

/// <summary>
/// The ceiling a map's frame rate is held against: bare Raylib-cs, no engine, drawing a snapshot of the map's frame
/// (the same triangles, seen from the same camera) as three meshes, nearest first, with one sun and the fog per pixel
/// and the same sky. No shadows, no other lights, no interface: what the renderer can do with that geometry.
/// </summary>
internal static unsafe class LimitProgram
{
    public const int Meshes = 3;

    /// <summary>
    /// The meshes are drawn with an identity transform, so the vertex positions are already world
    /// positions and go to the fragment stage unchanged.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColour;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fog mode is written into the source as a constant, so a change of mode needs a new
    /// shader. Mode 1 is linear: with fogParams.x = 20 and fogParams.y = 140, a distance of 80
    /// gives fog 0.5. Modes 2 and 3 are exponential and squared exponential with density
    /// fogParams.z, and other values give no fog.
    /// </summary>
    private static string Fragment(int fogMode) => $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColour;
        out vec4 finalColor;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColour;
        uniform vec3 ambient;
        uniform vec3 fogColour;
        uniform vec3 fogParams;
        const int fogMode = {{fogMode}};
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = mix(ambient * 0.55, ambient, n.y * 0.5 + 0.5) + sunColour * max(dot(n, -sunDir), 0.0);
            vec3 colour = fragColour.rgb * light;
            float d = length(viewPos - fragPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = (d - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * d);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
            finalColor = vec4(mix(colour, fogColour, clamp(fog, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>Frames per second and processor milliseconds per frame (all threads) of drawing <paramref name="shot"/>.</summary>
    public static (double Fps, double CpuMs) Measure(SceneSnapshot shot, int warmUp, int frames, bool multisampled, string? screenshot)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        // The multisampling hint counts only when the window is created, so it has to come before
        // InitWindow.
        SetConfigFlags(multisampled ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(1280, 720, "Racer limit");
        // NaN tells the caller that no window could be opened.
        if (!IsWindowReady()) return (double.NaN, double.NaN);
        SetTargetFPS(0);
        var shader = LoadShaderFromMemory(Vertex, Fragment(shot.FogMode));
        var material = LoadMaterialDefault();
        material.Shader = shader;
        Set(shader, "viewPos", Mirror(shot.Eye));
        Set(shader, "sunDir", Vector3.Normalize(Mirror(shot.SunDirection)));
        Set(shader, "sunColour", shot.SunColour);
        Set(shader, "ambient", Rgb(shot.Ambient));
        Set(shader, "fogColour", Rgb(shot.FogColour));
        Set(shader, "fogParams", shot.FogParams);
        var meshes = Upload(shot);
        var camera = new Camera3D
        {
            Position = Mirror(shot.Eye),
            Target = Mirror(shot.Eye + shot.Forward),
            Up = Mirror(shot.Up),
            FovY = shot.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var identity = Matrix4x4.Identity;
        var process = Process.GetCurrentProcess();
        var clock = new Stopwatch();
        TimeSpan cpuStart = default;
        for (int frame = 0; frame < warmUp + frames; frame++)
        {
            if (frame == warmUp)
            {
                // Process caches its figures, so it is refreshed before each reading; without that
                // the difference could miss time already spent.
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                clock.Restart();
            }
            BeginDrawing();
            ClearBackground(Rl(shot.SkyHorizon));
            // The gradient ends at the horizon row and the clear colour fills the rest. With the
            // horizon at or above the top edge there is no gradient to draw.
            if (shot.HorizonY > 0) DrawRectangleGradientV(0, 0, 1280, shot.HorizonY, Rl(shot.SkyTop), Rl(shot.SkyHorizon));
            // BeginMode3D builds its projection from the clip planes in force at that moment, so
            // they are set first.
            Rlgl.SetClipPlanes(shot.Near, shot.Far);
            BeginMode3D(camera);
            foreach (var m in meshes) DrawMesh(m, material, identity);
            EndMode3D();
            // Taken before EndDrawing, while the finished frame has not yet been swapped away.
            if (screenshot is not null && frame == warmUp + frames - 1) Racer.Engine.Raylib.Screenshots.Save(screenshot);
            EndDrawing();
        }
        clock.Stop();
        process.Refresh();
        // Summed over all threads, so it can exceed the wall time of a frame. The frame count must
        // be above zero.
        double cpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        foreach (var m in meshes) UnloadMesh(m);
        UnloadShader(shader);
        CloseWindow();
        return (frames / clock.Elapsed.TotalSeconds, cpuMs);
    }

    // Three meshes of consecutive triangles (nearest renderers first), mirrored in X and re-wound like the host's.
    private static Mesh[] Upload(SceneSnapshot shot)
    {
        var result = new Mesh[Meshes];
        int triangles = shot.Triangles;
        for (int k = 0; k < Meshes; k++)
        {
            // Multiplying before dividing leaves no gap or overlap and spreads the remainder: 10
            // triangles split into 0 to 3, 3 to 6 and 6 to 10.
            int first = triangles * k / Meshes, last = triangles * (k + 1) / Meshes;
            int count = (last - first) * 3;
            var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
            // Raylib's own allocator is used because UnloadMesh later frees these arrays with it.
            // Math.Max keeps the size above zero when a mesh gets no triangles.
            mesh.Vertices = (float*)MemAlloc((uint)(Math.Max(count, 1) * 3 * sizeof(float)));
            mesh.Normals = (float*)MemAlloc((uint)(Math.Max(count, 1) * 3 * sizeof(float)));
            mesh.Colors = (byte*)MemAlloc((uint)(Math.Max(count, 1) * 4));
            for (int t = 0; t < count; t += 3)
            {
                for (int c = 0; c < 3; c++)
                {
                    // Corners 0, 1, 2 read sources 0, 2, 1. Mirroring X reverses a triangle's
                    // winding, and swapping two corners turns it back, so front faces stay front
                    // faces.
                    int source = first * 3 + t + (c == 0 ? 0 : 3 - c);
                    int at = t + c;
                    var p = Mirror(shot.Positions[source]);
                    var n = Mirror(shot.Normals[source]);
                    mesh.Vertices[at * 3] = p.X; mesh.Vertices[at * 3 + 1] = p.Y; mesh.Vertices[at * 3 + 2] = p.Z;
                    mesh.Normals[at * 3] = n.X; mesh.Normals[at * 3 + 1] = n.Y; mesh.Normals[at * 3 + 2] = n.Z;
                    var col = Rl(shot.Colours[source]);
                    mesh.Colors[at * 4] = col.R; mesh.Colors[at * 4 + 1] = col.G; mesh.Colors[at * 4 + 2] = col.B; mesh.Colors[at * 4 + 3] = 255;
                }
            }
            // Uploading fills in the mesh's buffer ids, so the struct is stored in the result only
            // afterwards; a copy made earlier would lack them.
            UploadMesh(ref mesh, false);
            result[k] = mesh;
        }
        return result;
    }

    private static void Set(Shader shader, string name, Vector3 value) =>
        SetShaderValue(shader, GetShaderLocation(shader, name), &value, ShaderUniformDataType.Vec3);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 127.5 + 0.5 = 128. Values
    /// outside 0 to 1 are clamped, and alpha is always opaque.
    /// </summary>
    private static Color Rl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)255);
}
