using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// What the lit shader makes of a <see cref="SurfaceFinish"/>: <see cref="Terms"/> = (highlight strength, share of the
/// sky reflected face-on, share at a grazing angle, how much the base colour tints highlight and reflection),
/// <see cref="Sharpness"/> from a broad highlight (0) to a sharp one (1), <see cref="Albedo"/> scaling the base colour
/// and <see cref="Alpha"/> the opacity of a surface that is opaque in its material (glass shows what lies behind it).
/// </summary>
internal readonly record struct FinishLook(Vector4 Terms, float Sharpness, float Albedo = 1f, float Alpha = 1f)
{
    public static readonly FinishLook Matte = new(Vector4.Zero, 0f);
    public static readonly FinishLook Gloss = new(new Vector4(0.7f, 0.04f, 0.45f, 0f), 1f);
    public static readonly FinishLook Metallic = new(new Vector4(0.55f, 0.18f, 0.5f, 0.75f), 0f);
    public static readonly FinishLook Chrome = new(new Vector4(1.0f, 0.65f, 0.9f, 0.25f), 1f, Albedo: 0.6f);
    public static readonly FinishLook Glass = new(new Vector4(0.9f, 0.25f, 0.9f, 0.2f), 1f, Albedo: 0.8f, Alpha: 0.85f);
    public static readonly FinishLook Rubber = new(new Vector4(0.06f, 0f, 0.05f, 0f), 0f);

    public static FinishLook Of(SurfaceFinish finish) => finish switch
    {
        SurfaceFinish.Gloss => Gloss,
        SurfaceFinish.Metallic => Metallic,
        SurfaceFinish.Chrome => Chrome,
        SurfaceFinish.Glass => Glass,
        SurfaceFinish.Rubber => Rubber,
        _ => Matte,
    };

    /// <summary>A lamp's lens: glass that shines and reflects but is opaque and keeps its colour, lit from within.</summary>
    public static readonly FinishLook Lens = Glass with { Albedo = 1f, Alpha = 1f };

    /// <summary>How a material's finish is drawn: glass that glows (a lamp) is a lens.</summary>
    public static FinishLook For(Material m) => m.Finish == SurfaceFinish.Glass && Lit(m) ? Lens : Of(m.Finish);

    /// <summary>
    /// Whether a material is drawn see-through: its colour says so, or it is glass (unless it is unlit or a lamp's
    /// glowing lens, behind which there is nothing to see).
    /// </summary>
    public static bool SeeThrough(Material m) => m.IsTransparent || (m.Finish == SurfaceFinish.Glass && !m.Unlit && !Lit(m));

    private static bool Lit(Material m) => MathF.Max(m.Emission.R, MathF.Max(m.Emission.G, m.Emission.B)) >= Glows.EmissionThreshold;
}
