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
    public static readonly FinishLook Glass = new(new Vector4(0.9f, 0.08f, 0.6f, 0f), 1f, Albedo: 0.35f, Alpha: 0.55f);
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

    /// <summary>Whether a material is drawn see-through: its colour says so, or it is glass (unless it is unlit).</summary>
    public static bool SeeThrough(Material m) => m.IsTransparent || (m.Finish == SurfaceFinish.Glass && !m.Unlit);
}
