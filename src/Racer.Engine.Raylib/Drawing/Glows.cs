using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Racer.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The glow around light sources in the dark: a soft sprite added over each street lamp, head and tail light, drawn
/// after the scene with depth tested but not written. A bloom's look for the cost of a few small blended quads.
/// Lamps come from the lights; bright surfaces from their sub-meshes, split into blobs once per mesh (each tail
/// light of a pair glows apart).
/// </summary>
internal sealed class Glows : IDisposable
{
    /// <summary>Sprites drawn per frame at most, nearest first.</summary>
    public const int MaxSprites = 128;

    /// <summary>A surface glows when its emission reaches this in some channel.</summary>
    public const float EmissionThreshold = 0.3f;

    /// <summary>Points of a bright part within this distance (m) of a blob's first point join that blob.</summary>
    public const float BlobRadius = 0.6f;

    // A part that splits into more blobs than this (a building's lit windows) glows through its own colour only.
    private const int MaxBlobs = 8;

    private const int TextureSize = 64;

    private readonly Dictionary<(int Mesh, int SubMesh), Blob[]> blobs = new();
    private readonly List<Sprite> sprites = new();
    private readonly Texture2D texture;

    /// <summary>One glowing spot of a bright part: its middle, its size across and the way it faces (zero: every way).</summary>
    internal readonly record struct Blob(Vector3 Centre, float Size, Vector3 Normal);

    private readonly record struct Sprite(Vector3 At, float Size, Vector3 Colour, float Distance);

    public Glows()
    {
        var image = GenImageGradientRadial(TextureSize, TextureSize, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    /// <summary>Sprites drawn in the last <see cref="Draw"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>How strongly lights glow under this ambient light: fully at night, not at all by day.</summary>
    public static float Strength(Vector3 ambient) => Math.Clamp((0.25f - (ambient.X + ambient.Y + ambient.Z) / 3f) / 0.12f, 0f, 1f);

    public void Clear() => sprites.Clear();

    /// <summary>A lamp at <paramref name="at"/> (engine space) of this colour, glowing over <paramref name="size"/> metres.</summary>
    public void AddLight(Vector3 at, float size, Vector3 colour, Vector3 eye) =>
        sprites.Add(new Sprite(at, size, colour, Vector3.Distance(at, eye)));

    /// <summary>A bright sub-mesh of a renderer placed by <paramref name="toWorld"/>: a sprite on each of its blobs.</summary>
    public void AddSurface(EngineMesh mesh, int subMesh, Matrix4x4 toWorld, Vector3 emission, Vector3 eye)
    {
        if (!blobs.TryGetValue((mesh.Id, subMesh), out var parts)) blobs[(mesh.Id, subMesh)] = parts = BlobsOf(mesh, subMesh);
        var colour = emission * (1f / MathF.Max(emission.X, MathF.Max(emission.Y, emission.Z)));
        foreach (var b in parts)
        {
            var at = Vector3.Transform(b.Centre, toWorld);
            var toEye = eye - at;
            float distance = toEye.Length();
            // A lens glows toward where it faces: a headlight seen from behind its car shows none.
            float facing = 1f;
            if (b.Normal != Vector3.Zero && distance > 1e-3f)
                facing = Math.Clamp(Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(b.Normal, toWorld)), toEye / distance) * 1.5f, 0f, 1f);
            if (facing <= 0f) continue;
            sprites.Add(new Sprite(at, 0.35f + b.Size * 1.4f, colour * (0.45f * facing), distance));
        }
    }

    /// <summary>
    /// Draws the sprites, nearest <see cref="MaxSprites"/> first, inside the caller's 3D mode (raylib's mirrored space
    /// through <paramref name="mirror"/>); <paramref name="fade"/> gives how much of a sprite the fog leaves at a distance.
    /// </summary>
    public void Draw(Camera3D camera, Vector3 eye, float strength, Func<float, float> fade, Func<Vector3, Vector3> mirror)
    {
        Drawn = 0;
        if (sprites.Count == 0 || strength <= 0f) return;
        sprites.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Additive);
        foreach (var s in sprites)
        {
            if (Drawn == MaxSprites) break;
            float a = strength * fade(s.Distance);
            if (a <= 0.01f) continue;
            // Pulled toward the eye by half its size, so the lamp's own housing does not cut the glow in two.
            var toward = eye - s.At;
            float d = toward.Length();
            var at = d > 1e-3f ? s.At + toward * (MathF.Min(s.Size * 0.5f, d * 0.5f) / d) : s.At;
            var c = s.Colour * (255f * a);
            var tint = new RlColor((byte)Math.Min(c.X, 255f), (byte)Math.Min(c.Y, 255f), (byte)Math.Min(c.Z, 255f), (byte)255);
            DrawBillboard(camera, texture, mirror(at), s.Size, tint);
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    // Greedy: each point joins the first blob whose first point lies within BlobRadius, else starts one.
    internal static Blob[] BlobsOf(EngineMesh mesh, int subMesh)
    {
        var part = mesh.SubMeshes[subMesh];
        var first = new List<Vector3>();
        var min = new List<Vector3>();
        var max = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = part.Start; i < part.Start + part.Count; i++)
        {
            var p = mesh.Vertices[mesh.Indices[i]];
            var n = mesh.Normals[mesh.Indices[i]];
            int k = first.FindIndex(f => Vector3.DistanceSquared(f, p) <= BlobRadius * BlobRadius);
            if (k < 0)
            {
                if (first.Count == MaxBlobs) return [];
                first.Add(p);
                min.Add(p);
                max.Add(p);
                normals.Add(n);
                continue;
            }
            normals[k] += n;
            min[k] = Vector3.Min(min[k], p);
            max[k] = Vector3.Max(max[k], p);
        }
        var result = new Blob[first.Count];
        for (int k = 0; k < result.Length; k++)
        {
            // Faces that point every way (a lamp globe) sum to little: such a blob glows toward every side.
            var n = normals[k];
            var facing = n.Length() > 0.3f * (part.Count / Math.Max(1, result.Length)) ? Vector3.Normalize(n) : Vector3.Zero;
            result[k] = new Blob((min[k] + max[k]) * 0.5f, (max[k] - min[k]).Length(), facing);
        }
        return result;
    }

    public void Dispose() => UnloadTexture(texture);
}
