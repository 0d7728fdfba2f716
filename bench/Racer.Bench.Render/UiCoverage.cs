using System.Numerics;
using Racer.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Bench.Render;

/// <summary>
/// The interface of a frame as the limit draws it: the same pixels covered in the leanest form. Every rect, bar, dial
/// and picture the interface drew becomes its triangles (a rounded rect its rect with rounded corners, a dial its
/// sector), clipped on the processor to its clip rect; every glyph one quad from one font atlas, laid out as the
/// interface lays out its text. Opaque shapes go into one mesh drawn without blending, everything else (glyphs,
/// pictures, see-through colours) into one blended mesh.
/// </summary>
internal sealed unsafe class UiCoverage
{
    private readonly List<Vertex> opaque = new();
    private readonly List<Vertex> blended = new();

    private readonly record struct Vertex(Vector2 Position, Vector2 Uv, Color Colour);

    /// <summary>Screen pixels covered without and with blending (overlaps counted each time), and the glyph quads.</summary>
    public double OpaquePixels { get; private set; }
    public double BlendedPixels { get; private set; }
    public int Glyphs { get; private set; }

    public IReadOnlyList<(Vector2 Position, Vector2 Uv, Color Colour)> Opaque => opaque.Select(v => (v.Position, v.Uv, v.Colour)).ToList();
    public IReadOnlyList<(Vector2 Position, Vector2 Uv, Color Colour)> Blended => blended.Select(v => (v.Position, v.Uv, v.Colour)).ToList();

    /// <summary>
    /// Lays out <paramref name="items"/> with <paramref name="font"/>, whose atlas has a white texel at
    /// <paramref name="white"/> (texture coordinates) for untextured shapes.
    /// </summary>
    public UiCoverage(IReadOnlyList<UiDrawItem> items, Font font, Vector2 white)
    {
        foreach (var item in items)
        {
            if (item.Color.A <= 0.002f) continue;
            var colour = new Color(Byte(item.Color.R), Byte(item.Color.G), Byte(item.Color.B), Byte(item.Color.A));
            var clip = item.Clip ?? new UiRect(-1e6f, -1e6f, 2e6f, 2e6f);
            switch (item.Kind)
            {
                case UiDrawKind.Text: AddText(item, font, colour, clip); break;
                case UiDrawKind.Texture: AddRect(item.Rect, clip, white, colour, blend: true); break;
                default: AddImage(item, colour, clip, white); break;
            }
        }
    }

    private void AddImage(in UiDrawItem item, Color colour, UiRect clip, Vector2 white)
    {
        var r = item.Rect;
        bool seeThrough = colour.A < 255;
        if (item.ImageType == ImageType.Filled && item.FillMethod == FillMethod.Radial360)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            float sweep = 360f * Math.Clamp(item.FillAmount, 0f, 1f);
            AddFan(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), radius, radius, -90f, sweep, Math.Max(1, (int)MathF.Ceiling(48 * sweep / 360f)), white, colour, seeThrough);
            return;
        }
        var full = r;
        if (item.ImageType == ImageType.Filled)
        {
            float f = Math.Clamp(item.FillAmount, 0f, 1f);
            r = item.FillMethod == FillMethod.Horizontal ? r with { Width = r.Width * f } : new UiRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
            if (r.Width <= 0f || r.Height <= 0f) return;
        }
        switch (item.Sprite)
        {
            case null: AddRect(r, clip, white, colour, seeThrough); break;
            case "circle": AddFan(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, r.Height / 2, 0f, 360f, 36, white, colour, seeThrough); break;
            case "rounded":
                float radius = MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(full.Width, full.Height))) * MathF.Min(r.Width, r.Height) * 0.5f;
                AddRounded(r, radius, clip, white, colour, seeThrough);
                break;
            // A picture: blended, since its own pixels may be see-through.
            default: AddRect(r, clip, white, colour, blend: true); break;
        }
    }

    // The glyphs of each line where the interface puts them: one quad each, spaces none (as raylib's text drawing).
    private void AddText(in UiDrawItem item, Font font, Color colour, UiRect clip)
    {
        if (item.Lines is not { Count: > 0 } lines || item.FontSize < 1f) return;
        float size = item.FontSize, scale = size / font.BaseSize;
        float lineHeight = item.LineHeight > 0f ? item.LineHeight : size * 1.2f;
        var rect = item.Rect;
        int row = (int)item.Alignment / 3, column = (int)item.Alignment % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - lines.Count * lineHeight) * 0.5f, _ => rect.YMax - lines.Count * lineHeight };
        y += (lineHeight - size) * 0.5f;
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        foreach (var line in lines)
        {
            float width = column == 0 ? 0f : MeasureTextEx(font, line, size, 0f).X;
            float x = MathF.Round(column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.XMax - width });
            float top = MathF.Round(y);
            for (int i = 0; i < line.Length;)
            {
                int codepoint = char.ConvertToUtf32(line, i) is var cp ? cp : '?';
                i += char.IsSurrogatePair(line, i) ? 2 : 1;
                int g = GetGlyphIndex(font, codepoint);
                var glyph = font.Glyphs[g];
                var src = font.Recs[g];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    var dst = new UiRect(x + glyph.OffsetX * scale - pad * scale, top + glyph.OffsetY * scale - pad * scale,
                        (src.Width + 2 * pad) * scale, (src.Height + 2 * pad) * scale);
                    var uv = new UiRect((src.X - pad) / tw, (src.Y - pad) / th, (src.Width + 2 * pad) / tw, (src.Height + 2 * pad) / th);
                    AddQuad(dst, uv, clip, colour, blend: true);
                    Glyphs++;
                }
                x += (glyph.AdvanceX == 0 ? src.Width : glyph.AdvanceX) * scale;
            }
            y += lineHeight;
        }
    }

    private void AddRect(UiRect r, UiRect clip, Vector2 white, Color colour, bool blend) =>
        AddQuad(r, new UiRect(white.X, white.Y, 0f, 0f), clip, colour, blend);

    // A quad clipped to the clip rect, its texture coordinates cut with it.
    private void AddQuad(UiRect r, UiRect uv, UiRect clip, Color colour, bool blend)
    {
        float x0 = MathF.Max(r.X, clip.X), y0 = MathF.Max(r.Y, clip.Y);
        float x1 = MathF.Min(r.XMax, clip.XMax), y1 = MathF.Min(r.YMax, clip.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        Vector2 Uv(float x, float y) => new(uv.X + uv.Width * (x - r.X) / r.Width, uv.Y + uv.Height * (y - r.Y) / r.Height);
        var a = new Vertex(new(x0, y0), Uv(x0, y0), colour);
        var b = new Vertex(new(x0, y1), Uv(x0, y1), colour);
        var c = new Vertex(new(x1, y1), Uv(x1, y1), colour);
        var d = new Vertex(new(x1, y0), Uv(x1, y0), colour);
        var into = blend ? blended : opaque;
        into.AddRange([a, b, c, a, c, d]);
        Count(blend, (x1 - x0) * (y1 - y0));
    }

    private void AddFan(Vector2 centre, float rx, float ry, float from, float sweep, int segments, Vector2 white, Color colour, bool blend)
    {
        var into = blend ? blended : opaque;
        float step = sweep / segments * MathF.PI / 180f, start = from * MathF.PI / 180f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = start + s * step, a1 = a0 + step;
            into.Add(new Vertex(centre, white, colour));
            into.Add(new Vertex(centre + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), white, colour));
            into.Add(new Vertex(centre + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), white, colour));
        }
        Count(blend, MathF.PI * rx * ry * sweep / 360f);
    }

    // Three bands and four quarter discs.
    private void AddRounded(UiRect r, float radius, UiRect clip, Vector2 white, Color colour, bool blend)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        AddRect(new UiRect(r.X + radius, r.Y, r.Width - 2 * radius, r.Height), clip, white, colour, blend);
        AddRect(new UiRect(r.X, r.Y + radius, radius, r.Height - 2 * radius), clip, white, colour, blend);
        AddRect(new UiRect(r.XMax - radius, r.Y + radius, radius, r.Height - 2 * radius), clip, white, colour, blend);
        if (radius <= 0.5f) return;
        AddFan(new Vector2(r.X + radius, r.Y + radius), radius, radius, 180f, 90f, 8, white, colour, blend);
        AddFan(new Vector2(r.XMax - radius, r.Y + radius), radius, radius, 270f, 90f, 8, white, colour, blend);
        AddFan(new Vector2(r.XMax - radius, r.YMax - radius), radius, radius, 0f, 90f, 8, white, colour, blend);
        AddFan(new Vector2(r.X + radius, r.YMax - radius), radius, radius, 90f, 90f, 8, white, colour, blend);
    }

    private void Count(bool blend, double pixels)
    {
        if (blend) BlendedPixels += pixels;
        else OpaquePixels += pixels;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
