using System.Numerics;
using Racer.Engine.Raylib.Text;
using Racer.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// Draws the canvases of a world from the UI model's draw list: coloured rects, sprites, filled bars and dials,
/// wrapped text, run-time pictures, each inside its clip rect. Sprite names "circle" and "rounded" are shapes;
/// any other name is a picture file in the sprite folder, or a plain rect without one.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private readonly List<UiDrawItem> items = new();
    private readonly FontSet fonts;
    private readonly SpriteCache sprites;
    /// <summary>
    /// Keyed by exact type, since DrawPicture looks up GetType(): a drawer registered for a base
    /// class is not found for a derived texture, which then shows as a plain rectangle. Registering
    /// a type again replaces its drawer.
    /// </summary>
    private readonly Dictionary<Type, Action<UiTexture, Rectangle, RlColor>> textureDrawers = new();

    public UiDrawer(FontSet fonts, string spriteFolder)
    {
        this.fonts = fonts;
        sprites = new SpriteCache(spriteFolder);
    }

    /// <summary>Teaches the drawer a kind of run-time picture (a video frame, say).</summary>
    public void RegisterTexture<T>(Action<T, Rectangle, RlColor> draw) where T : UiTexture =>
        textureDrawers[typeof(T)] = (t, r, c) => draw((T)t, r, c);

    public void Draw(World world)
    {
        UiSystem.Of(world).CollectDrawItems(items);
        UiRect? clip = null;
        bool blending = true;
        foreach (var item in items)
        {
            if (item.Clip != clip)
            {
                if (clip is not null) EndScissorMode();
                clip = item.Clip;
                if (clip is { } c) BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (item.Color.A <= 0.002f) continue;
            // A solid shape in a solid colour covers what lies behind it: drawn without blending, the rasteriser
            // never reads the picture back.
            bool blend = !Solid(item);
            if (blend != blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            switch (item.Kind)
            {
                case UiDrawKind.Text: DrawText(item); break;
                case UiDrawKind.Texture: DrawPicture(item); break;
                default: DrawImage(item); break;
            }
        }
        if (clip is not null) EndScissorMode();
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private bool Solid(in UiDrawItem item) =>
        item.Kind == UiDrawKind.Image && item.Color.A >= 0.999f
        && (item.Sprite is null or "circle" or "rounded" || sprites.Get(item.Sprite) is null);

    private void DrawImage(in UiDrawItem item)
    {
        var color = item.Color.ToRl();
        var r = ToRl(item.Rect);
        if (item.ImageType == ImageType.Filled && item.FillMethod == FillMethod.Radial360)
        {
            // A dial fits the shorter side and ignores the sprite. Angles start at the top (-90)
            // and run clockwise: a fill of 0.25 sweeps from -90 to 0, the upper right quarter.
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            DrawCircleSector(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), radius, -90f, -90f + 360f * Math.Clamp(item.FillAmount, 0f, 1f), 48, color);
            return;
        }
        // The unshrunk rectangle, kept because corner rounding and the sprite's visible part are
        // worked out against it.
        var full = r;
        if (item.ImageType == ImageType.Filled)
        {
            // Horizontal bars grow from the left, others from the bottom: with Y 50, height 100
            // and fill 0.25, Y becomes 125 and the height 25.
            float f = Math.Clamp(item.FillAmount, 0f, 1f);
            if (item.FillMethod == FillMethod.Horizontal) r.Width *= f;
            else { r.Y += r.Height * (1f - f); r.Height *= f; }
            if (r.Width <= 0f || r.Height <= 0f) return;
        }
        switch (item.Sprite)
        {
            case null: DrawRectangleRec(r, color); break;
            case "circle": DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, color); break;
            // Roundness is a share of the shorter side, so a full 200 by 40 box gets 24 / 40 =
            // 0.6, a 12 pixel radius. Sides under 24 cap at 1, and the inner Max avoids dividing
            // by zero.
            case "rounded": DrawRectangleRounded(r, MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(full.Width, full.Height))), 8, color); break;
            default:
                if (sprites.Get(item.Sprite) is { } tex)
                {
                    // A filled sprite shows the matching part of its picture.
                    var src = new Rectangle(0, 0, tex.Width * (r.Width / full.Width), tex.Height * (r.Height / full.Height));
                    // Takes the bottom of the picture, to match a bar filling upwards: half of a
                    // 64 texel height reads from 32 down. At full height this is 0.
                    src.Y = tex.Height - src.Height;
                    DrawTexturePro(tex, src, r, Vector2.Zero, 0f, color);
                }
                else DrawRectangleRec(r, color);
                break;
        }
    }

    private void DrawText(in UiDrawItem item)
    {
        var lines = item.Lines;
        // An empty field being edited still shows its caret.
        if ((lines is null || lines.Count == 0) && item.Edit is not null) lines = EmptyLine;
        if (lines is null || lines.Count == 0 || item.FontSize < 1f) return;
        var color = item.Color.ToRl();
        float lineHeight = item.LineHeight > 0f ? item.LineHeight : item.FontSize * 1.2f;
        float block = lines.Count * lineHeight;
        var rect = item.Rect;
        int row = (int)item.Alignment / 3, column = (int)item.Alignment % 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.YMax - block,
        };
        // Glyphs sit in the middle of their line.
        y += (lineHeight - item.FontSize) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = column == 0 && item.Edit is null ? 0f : fonts.Measure(line, item.FontSize, item.Bold).X;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            // A field being edited shows its selection behind the text and its caret (one line: the field's).
            if (i == 0 && item.Edit is { } edit) DrawEdit(line, edit, x, y, item.FontSize, item.Bold, color);
            if (line.Length > 0) fonts.Draw(line, new Vector2(x, y), item.FontSize, item.Bold, color);
            y += lineHeight;
        }
    }

    private static readonly string[] EmptyLine = [""];

    private void DrawEdit(string line, Racer.Engine.UI.TextEdit edit, float x, float y, float size, bool bold, Color color)
    {
        float At(int index) => x + fonts.Measure(line[..Math.Clamp(index, 0, line.Length)], size, bold).X;
        if (edit.SelectionLength > 0)
        {
            float from = At(edit.SelectionStart), to = At(edit.SelectionStart + edit.SelectionLength);
            DrawRectangleRec(new Rectangle(from, y - size * 0.1f, to - from, size * 1.2f), new Color(70, 130, 230, 150));
            return;
        }
        // The caret blinks twice a second.
        if (GetTime() % 1.0 >= 0.5) return;
        float at = At(edit.Caret);
        DrawRectangleRec(new Rectangle(at, y - size * 0.1f, Math.Max(2f, size * 0.08f), size * 1.2f), color);
    }

    private void DrawPicture(in UiDrawItem item)
    {
        var r = ToRl(item.Rect);
        if (item.Texture is { } t && textureDrawers.TryGetValue(t.GetType(), out var draw)) draw(t, r, item.Color.ToRl());
        else DrawRectangleRec(r, item.Color.ToRl());
    }

    private static Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() => sprites.Dispose();
}
