using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Racer.Engine.Core.Color;

namespace Racer.Bench.Render;

/// <summary>
/// The ceiling a map's frame rate is held against: the leanest plain Raylib-cs program that puts the same frame on
/// screen. It draws a snapshot of the map's frame (the same triangles, seen from the same camera, covering the same
/// pixels) as a few large static indexed meshes, nearest first, under the same sky. The sun, the ambient light and
/// the fog are worked out once on the processor into the vertices' colours, so the shader only moves vertices and
/// writes an interpolated colour: no lighting, no lookups, no extra passes, no game. Opaque surfaces are drawn with
/// blending off. It is measured twice in the same window: the 3D frame alone, then with the frame's interface over it
/// in its leanest form (<see cref="UiCoverage"/>: one opaque mesh without blending, one blended mesh of glyphs,
/// pictures and see-through shapes, one font atlas, one shader that multiplies a texel by the vertex's colour).
/// </summary>
internal static unsafe class LimitProgram
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 colour;
        void main()
        {
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 colour;
        out vec4 finalColor;
        void main() { finalColor = colour; }
        """;

    private const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 colour;
        void main()
        {
            uv = vertexTexCoord;
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UiFragment = """
        #version 330
        in vec2 uv;
        in vec4 colour;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, uv) * colour; }
        """;

    /// <summary>One measurement of the limit: the 3D frame alone and with the interface over it.</summary>
    public readonly record struct Figures(double Fps, double CpuMs, double UiFps, double UiCpuMs, int Meshes, UiCoverage? Ui);

    /// <summary>Frames per second and processor milliseconds per frame (all threads) of drawing <paramref name="shot"/> without and with its interface.</summary>
    public static Figures Measure(SceneSnapshot shot, int warmUp, int frames, bool multisampled, string? screenshot, string fontFolder)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(multisampled ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(1280, 720, "Racer limit");
        if (!IsWindowReady()) return new Figures(double.NaN, double.NaN, double.NaN, double.NaN, 0, null);
        SetTargetFPS(0);
        var shader = LoadShaderFromMemory(Vertex, Fragment);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        var meshes = Upload(shot);
        var (font, white) = LoadAtlas(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        var ui = new UiCoverage(shot.Ui, font, white);
        var uiShader = LoadShaderFromMemory(UiVertex, UiFragment);
        var uiMaterial = LoadMaterialDefault();
        uiMaterial.Shader = uiShader;
        uiMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = font.Texture;
        var uiOpaque = UploadUi(ui.Opaque);
        var uiBlended = UploadUi(ui.Blended);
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
        var bare = Run(withUi: false, picture: null);
        var full = Run(withUi: true, picture: screenshot);
        foreach (var m in meshes) UnloadMesh(m);
        if (uiOpaque is { } o) UnloadMesh(o);
        if (uiBlended is { } b) UnloadMesh(b);
        UnloadShader(shader);
        UnloadShader(uiShader);
        UnloadFont(font);
        CloseWindow();
        return new Figures(bare.Fps, bare.CpuMs, full.Fps, full.CpuMs, meshes.Count, ui);

        (double Fps, double CpuMs) Run(bool withUi, string? picture)
        {
            var clock = new Stopwatch();
            TimeSpan cpuStart = default;
            for (int frame = 0; frame < warmUp + frames; frame++)
            {
                if (frame == warmUp)
                {
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    clock.Restart();
                }
                BeginDrawing();
                ClearBackground(Rl(shot.SkyHorizon));
                Rlgl.DisableColorBlend();
                if (shot.HorizonY > 0) DrawRectangleGradientV(0, 0, 1280, shot.HorizonY, Rl(shot.SkyTop), Rl(shot.SkyHorizon));
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetClipPlanes(shot.Near, shot.Far);
                BeginMode3D(camera);
                foreach (var m in meshes) DrawMesh(m, material, identity);
                Rlgl.EnableColorBlend();
                EndMode3D();
                if (withUi)
                {
                    // Screen space (raylib's 2D projection after the 3D mode), no depth test, no culling.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    if (uiOpaque is { } opaque)
                    {
                        Rlgl.DisableColorBlend();
                        DrawMesh(opaque, uiMaterial, identity);
                        Rlgl.EnableColorBlend();
                    }
                    if (uiBlended is { } blended) DrawMesh(blended, uiMaterial, identity);
                    Rlgl.EnableBackfaceCulling();
                }
                if (picture is not null && frame == warmUp + frames - 1) Racer.Engine.Raylib.Screenshots.Save(picture);
                EndDrawing();
            }
            clock.Stop();
            process.Refresh();
            return (frames / clock.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames);
        }
    }

    // One size of the font (the glyph quads are scaled to each text's size, as raylib scales an atlas), its atlas
    // grown by a white strip at the bottom that untextured shapes sample.
    private static (Font Font, Vector2 White) LoadAtlas(string path)
    {
        const int size = 32, padding = 4;
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) codepoints.Add(c);
        var file = File.ReadAllBytes(path);
        var points = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* p = points)
            glyphs = LoadFontData(data, file.Length, size, p, points.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, points.Length, size, padding, 0);
        int height = atlas.Height;
        ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        ImageResizeCanvas(ref atlas, atlas.Width, height + 4, 0, 0, Color.White);
        var font = new Font { BaseSize = size, GlyphCount = points.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = LoadTextureFromImage(atlas) };
        UnloadImage(atlas);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, new Vector2(2f / font.Texture.Width, (height + 2f) / font.Texture.Height));
    }

    private static Mesh? UploadUi(IReadOnlyList<(Vector2 Position, Vector2 Uv, Color Colour)> vertices)
    {
        if (vertices.Count == 0) return null;
        var mesh = new Mesh { VertexCount = vertices.Count, TriangleCount = vertices.Count / 3 };
        mesh.Vertices = (float*)MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)MemAlloc((uint)(vertices.Count * 2 * sizeof(float)));
        mesh.Colors = (byte*)MemAlloc((uint)(vertices.Count * 4));
        for (int i = 0; i < vertices.Count; i++)
        {
            var (p, uv, c) = vertices[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = 0f;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    // The triangles in order (nearest renderers first), mirrored in X and re-wound like the host's, lit and fogged
    // per vertex; corners alike in place and colour shared, each mesh as large as 16-bit indices allow.
    private static List<Mesh> Upload(SceneSnapshot shot)
    {
        var result = new List<Mesh>();
        var vertices = new List<(Vector3 Position, Color Colour)>();
        var indices = new List<ushort>();
        var shared = new Dictionary<(Vector3, Color), ushort>();
        var sunDir = Vector3.Normalize(shot.SunDirection);
        var ambient = Rgb(shot.Ambient);
        var fog = Rgb(shot.FogColour);
        for (int t = 0; t < shot.Triangles; t++)
        {
            if (vertices.Count > ushort.MaxValue - 3) Flush();
            for (int c = 0; c < 3; c++)
            {
                int source = t * 3 + (c == 0 ? 0 : 3 - c);
                var p = shot.Positions[source];
                var colour = Lit(shot, p, shot.Normals[source], shot.Colours[source], sunDir, ambient, fog);
                var key = (Mirror(p), colour);
                if (!shared.TryGetValue(key, out var index))
                {
                    index = (ushort)vertices.Count;
                    shared[key] = index;
                    vertices.Add(key);
                }
                indices.Add(index);
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (indices.Count == 0) return;
            var mesh = new Mesh { VertexCount = vertices.Count, TriangleCount = indices.Count / 3 };
            mesh.Vertices = (float*)MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
            mesh.Colors = (byte*)MemAlloc((uint)(vertices.Count * 4));
            mesh.Indices = (ushort*)MemAlloc((uint)(indices.Count * sizeof(ushort)));
            for (int i = 0; i < vertices.Count; i++)
            {
                var (p, col) = vertices[i];
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Colors[i * 4] = col.R; mesh.Colors[i * 4 + 1] = col.G; mesh.Colors[i * 4 + 2] = col.B; mesh.Colors[i * 4 + 3] = 255;
            }
            for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
            UploadMesh(ref mesh, false);
            result.Add(mesh);
            vertices.Clear();
            indices.Clear();
            shared.Clear();
        }
    }

    // Hemispheric ambient and the sun on both faces, then the fog at the vertex's distance.
    private static Color Lit(SceneSnapshot shot, Vector3 p, Vector3 n, EngineColor albedo, Vector3 sunDir, Vector3 ambient, Vector3 fogColour)
    {
        var light = Vector3.Lerp(ambient * 0.55f, ambient, n.Y * 0.5f + 0.5f) + shot.SunColour * MathF.Abs(Vector3.Dot(n, -sunDir));
        var colour = new Vector3(albedo.R, albedo.G, albedo.B) * light;
        float d = Vector3.Distance(shot.Eye, p);
        var f = shot.FogParams;
        float fog = shot.FogMode switch
        {
            1 => (d - f.X) / MathF.Max(f.Y - f.X, 0.0001f),
            2 => 1f - MathF.Exp(-f.Z * d),
            3 => 1f - MathF.Exp(-(f.Z * d) * (f.Z * d)),
            _ => 0f,
        };
        colour = Vector3.Lerp(colour, fogColour, Math.Clamp(fog, 0f, 1f));
        return Rl(new EngineColor(colour.X, colour.Y, colour.Z));
    }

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
