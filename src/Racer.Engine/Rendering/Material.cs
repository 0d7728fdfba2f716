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

    /// <summary>How the surface takes the light: matte scatters it; the others add a highlight and, for paint, metal and glass, a reflection of the sky.</summary>
    public SurfaceFinish Finish { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new(Name, Color) { Emission = Emission, Unlit = Unlit, TextureName = TextureName, Finish = Finish };

    public override string ToString() => $"{Name} {Color}";
}

/// <summary>The kinds of surface the lit shader tells apart.</summary>
public enum SurfaceFinish
{
    /// <summary>Diffuse only: asphalt, concrete, plastic trim, scenery.</summary>
    Matte,
    /// <summary>Solid paint under clear coat: a sharp highlight and a faint sky reflection.</summary>
    Gloss,
    /// <summary>Metallic paint: a broader, tinted highlight and a stronger reflection.</summary>
    Metallic,
    /// <summary>Bright metal: mostly reflection.</summary>
    Chrome,
    /// <summary>Windows: dark, see-through enough to show the cabin dimly, reflective at grazing angles.</summary>
    Glass,
    /// <summary>Tyres and seals: dark with a dull sheen.</summary>
    Rubber,
}
