using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>How a surface looks: a base colour (alpha below 1 draws it see-through) and a glow that ignores the lights.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(Color color) : this("Material", color) { }

    public string Name { get; set; }

    /// <summary>The lit base colour.</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself (black for none); headlight lenses, neon, siren lamps.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour only, untouched by the lights and the fog (sky props, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>The name of a sprite printed on the surface (decals), or null.</summary>
    public string? TextureName { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new(Name, Color) { Emission = Emission, Unlit = Unlit, TextureName = TextureName };

    public override string ToString() => $"{Name} {Color}";
}
