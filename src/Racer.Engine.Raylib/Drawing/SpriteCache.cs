using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>Sprite pictures by name, loaded from <c>NAME.png</c> in the sprite folder on first use; null when there is none.</summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly string folder;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public SpriteCache(string folder) => this.folder = folder;

    public Texture2D? Get(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        Texture2D? made = null;
        // A sprite name is a plain file name: nothing with separators or dots may reach outside the folder.
        if (name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..") && !name.Contains('/') && !name.Contains('\\'))
        {
            var path = Path.Combine(folder, name + ".png");
            if (File.Exists(path))
            {
                var tex = LoadTexture(path);
                if (IsTextureValid(tex))
                {
                    SetTextureFilter(tex, TextureFilter.Bilinear);
                    made = tex;
                }
            }
        }
        textures[name] = made;
        return made;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) UnloadTexture(tex);
        textures.Clear();
    }
}
