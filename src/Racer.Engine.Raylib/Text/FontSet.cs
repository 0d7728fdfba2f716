using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Text;

/// <summary>
/// The bundled font at a few pixel sizes, so text of any size is drawn from an atlas at least as large as it (crisp,
/// never blown up). The sizes are rasterised on worker threads (no window needed) once <see cref="RasteriseAll"/> is
/// called, or a size on the drawing thread at its first use if no worker has started it by then, and put on the
/// graphics card at their first use. Covers Latin-1 and Latin Extended-A (Turkish, German, French,
/// Spanish) and common punctuation. Without the font file, raylib's built-in font stands in.
/// </summary>
public sealed unsafe class FontSet : IDisposable, ITextMeasurer
{
    // raylib's own spacing between glyphs in an atlas.
    private const int GlyphPadding = 4;

    /// <summary>Glyphs and their atlas picture, made off the main thread; the texture is made from it later.</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public bool Taken;
    }

    /// <summary>
    /// One size's rasterising, run once by whoever comes first: a worker, or the drawing thread when it needs the size
    /// before a worker got to it (it then does not wait for the queue). One never started is dropped at the end.
    /// </summary>
    private sealed class RasterJob(Func<Rasterised?> work)
    {
        private int claimed;
        private readonly TaskCompletionSource<Rasterised?> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void RunIfUnclaimed()
        {
            if (Interlocked.Exchange(ref claimed, 1) != 0) return;
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }

        public Rasterised? Result()
        {
            RunIfUnclaimed();
            return done.Task.GetAwaiter().GetResult();
        }

        /// <summary>The result of a job that was started (waiting for it), or null for one that now never will be.</summary>
        public Rasterised? Abandon()
        {
            if (Interlocked.Exchange(ref claimed, 1) == 0) return null;
            return done.Task.GetAwaiter().GetResult();
        }
    }

    private static readonly int[] Sizes = { 14, 18, 24, 32, 44, 60, 80, 112 };
    private const float Spacing = 0f;

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> loaded = new();
    private readonly int[] codepoints = BuildCodepoints();
    private readonly Dictionary<(bool Bold, int Size), RasterJob> pending = new();
    private readonly byte[]? regularFile;
    private readonly byte[]? boldFile;

    public FontSet(string fontFolder)
    {
        regularPath = Existing(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        boldPath = Existing(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? regularPath;
        if (regularPath is null)
        {
            Log.Warning($"The font was not found in {fontFolder}; text uses raylib's built-in font, which lacks accented letters.");
            return;
        }
        regularFile = File.ReadAllBytes(regularPath);
        boldFile = boldPath == regularPath ? regularFile : File.ReadAllBytes(boldPath!);
    }

    /// <summary>Queues every size not rasterised yet for worker threads (the window's start leaves them until its first frame is up).</summary>
    public void RasteriseAll()
    {
        foreach (var size in Sizes)
        {
            if (Job(false, size) is { } regular) ThreadPool.QueueUserWorkItem(static j => j.RunIfUnclaimed(), regular, preferLocal: false);
            if (Job(true, size) is { } bold) ThreadPool.QueueUserWorkItem(static j => j.RunIfUnclaimed(), bold, preferLocal: false);
        }
    }

    private RasterJob? Job(bool bold, int size)
    {
        if (regularFile is null) return null;
        lock (pending)
        {
            if (pending.TryGetValue((bold, size), out var job)) return job;
            var file = bold ? boldFile! : regularFile;
            return pending[(bold, size)] = new RasterJob(() => Rasterise(file, size));
        }
    }

    private Rasterised? Rasterise(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
    }

    /// <summary>The atlas for text of <paramref name="pixels"/> pixels.</summary>
    public Font For(float pixels, bool bold)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes)
            if (s >= pixels - 0.5f) { size = s; break; }
        if (loaded.TryGetValue((bold, size), out var font)) return font;
        font = Job(bold, size)?.Result() is { } r ? Upload(r, size) : GetFontDefault();
        loaded[(bold, size)] = font;
        return font;
    }

    // What LoadFontEx makes, from glyphs rasterised beforehand: the font owns the glyphs and rectangles from now on.
    private Font Upload(Rasterised r, int size)
    {
        r.Taken = true;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = LoadTextureFromImage(r.Atlas),
        };
        UnloadImage(r.Atlas);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public Vector2 Measure(string text, float pixels, bool bold) => MeasureTextEx(For(pixels, bold), text, pixels, Spacing);

    public void Draw(string text, Vector2 topLeft, float pixels, bool bold, Color color) =>
        DrawTextEx(For(pixels, bold), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), pixels, Spacing, color);

    float ITextMeasurer.MeasureWidth(string text, float fontSize) => fontSize <= 0f ? 0f : Measure(text, fontSize, bold: false).X;

    float ITextMeasurer.LineHeight(float fontSize) => fontSize * 1.2f;

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);   // Latin-1 supplement and Latin Extended-A (ğ, ı, İ, ş, œ ...)
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x25B6 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
            if (f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
        loaded.Clear();
        // Sizes never drawn still hold their rasterised glyphs.
        RasterJob[] jobs;
        lock (pending) jobs = pending.Values.ToArray();
        foreach (var job in jobs)
        {
            if (job.Abandon() is not { Taken: false } r) continue;
            UnloadFontData(r.Glyphs, codepoints.Length);
            MemFree(r.Recs);
            UnloadImage(r.Atlas);
        }
        pending.Clear();
    }
}
