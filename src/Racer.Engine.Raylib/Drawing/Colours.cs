/*
 * Turns engine colours into raylib's byte colours through one rounding helper, or into unclamped
 * float vectors that drop alpha.
 */
using System.Numerics;
using EngineColor = Racer.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>Conversions between the engine's colours and raylib's.</summary>
internal static class Colours
{
    public static RlColor ToRl(this EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Scales the colour's own alpha: 0.5 with 0.5 gives 64.
    /// </summary>
    public static RlColor ToRl(this EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Vector3 Rgb(this EngineColor c) => new(c.R, c.G, c.B);

    public static Vector3 Rgb(this EngineColor c, float scale) => new(c.R * scale, c.G * scale, c.B * scale);

    /// <summary>
    /// Clamps before the cast, so 1.2 becomes 306, then 255, instead of wrapping to 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
