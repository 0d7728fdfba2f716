/*
 * Keeps one texture per picture object: Draw uploads it on a miss and stretches it into the target
 * rectangle, and Dispose unloads them.
 */
using System.Numerics;
using Racer.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Racer.Engine.Raylib;

/// <summary>Draws pictures made in code (<see cref="PixelTexture"/>), each uploaded to the graphics card on first use.</summary>
internal sealed class PixelPictures : IDisposable
{
    /// <summary>
    /// Keyed by reference, so pixels changed after a picture's first draw are not uploaded again.
    /// </summary>
    private readonly Dictionary<PixelTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public unsafe void Draw(PixelTexture picture, Rectangle into, RlColor tint)
    {
        if (!textures.TryGetValue(picture, out var texture))
        {
            fixed (byte* pixels = picture.Pixels)
            {
                // Borrows the pinned array, so no UnloadImage: that would free memory raylib did
                // not allocate.
                var image = new Raylib_cs.Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = LoadTextureFromImage(image);
            }
            SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[picture] = texture;
        }
        DrawTexturePro(texture, new Rectangle(0, 0, picture.Width, picture.Height), into, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        // Must run while the window's graphics context is still open.
        foreach (var texture in textures.Values) UnloadTexture(texture);
        textures.Clear();
    }
}
