/*
 * Paints the current frame of a video texture by scaling its background and shapes to the target
 * rectangle, in list order, so later shapes cover earlier ones. Without a current frame it draws
 * nothing.
 */
using System.Numerics;
using Racer.Engine.Raylib.Text;
using Racer.Engine.Video;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>Draws a video player's current frame (background and shapes, in frame fractions) into a screen rect.</summary>
internal sealed class VideoDrawer(FontSet fonts)
{
    public void Draw(VideoTexture texture, Rectangle into, RlColor tint)
    {
        if (texture.CurrentFrame is not { } frame) return;
        // Only the tint's alpha is used, to fade the background and shapes alike; its red, green
        // and blue have no effect.
        float alpha = tint.A / 255f;
        BeginScissorMode((int)into.X, (int)into.Y, (int)MathF.Ceiling(into.Width), (int)MathF.Ceiling(into.Height));
        DrawRectangleRec(into, frame.Background.ToRl(alpha));
        foreach (var s in frame.Shapes)
        {
            // Fractions become pixels: with a target at X 100 and 640 wide, a shape at 0.25 starts
            // at 260. Parts beyond the frame are cut by the scissor.
            var r = new Rectangle(into.X + s.X * into.Width, into.Y + s.Y * into.Height, s.Width * into.Width, s.Height * into.Height);
            var color = s.Color.ToRl(alpha);
            switch (s.Kind)
            {
                case VideoShapeKind.Ellipse:
                    DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, color);
                    break;
                // Text without characters matches no case and is skipped. Its size is a fraction
                // of the target's height, so 0.05 of 360 gives 18 pixels; below one pixel only
                // this shape is left out.
                case VideoShapeKind.Text when !string.IsNullOrEmpty(s.Text):
                    float px = s.FontSize * into.Height;
                    if (px < 1f) break;
                    var size = fonts.Measure(s.Text, px, bold: true);
                    fonts.Draw(s.Text, new Vector2(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2), px, bold: true, color);
                    break;
                case VideoShapeKind.Rect:
                    DrawRectangleRec(r, color);
                    break;
            }
        }
        EndScissorMode();
    }
}
