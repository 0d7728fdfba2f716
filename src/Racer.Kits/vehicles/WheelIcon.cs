using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Kits.Vehicles;

/// <summary>
/// A drawn face-on picture of each rim design, as the garage's wheel list shows it: the tyre, the barrel, the lip,
/// the spokes in their layout, count, width and colour, and the hub, laid out as <see cref="WheelModel"/> builds them.
/// </summary>
public static class WheelIcon
{
    private static readonly Dictionary<(int, int), PixelTexture> cache = new();
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f), Wall = new(0.16f, 0.16f, 0.17f), Barrel = new(0.13f, 0.13f, 0.14f);

    /// <summary>The picture of a style's rim, <paramref name="size"/> pixels square, shared by every list that shows it.</summary>
    public static PixelTexture Of(int style, int size = 96)
    {
        lock (cache)
        {
            var design = WheelDesigns.Of(style);
            int index = Math.Max(0, WheelDesigns.All.ToList().IndexOf(design));
            if (!cache.TryGetValue((index, size), out var picture))
                cache[(index, size)] = picture = new PixelTexture(size, size, Pixels(design, size));
            return picture;
        }
    }

    /// <summary>The picture's bytes (red, green, blue, alpha; rows from the top), four samples a pixel.</summary>
    public static byte[] Pixels(WheelDesign design, int size)
    {
        var rgba = new byte[size * size * 4];
        float radius = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            for (int s = 0; s < 4; s++)
            {
                // In wheel radii, y up, from the centre.
                float u = (x + 0.25f + 0.5f * (s % 2) - size / 2f) / radius;
                float v = (size / 2f - (y + 0.25f + 0.5f * (s / 2))) / radius;
                if (Sample(design, u, v) is not { } c) continue;
                (r, g, b, a) = (r + c.R, g + c.G, b + c.B, a + 1f);
            }
            int i = (y * size + x) * 4;
            if (a == 0f) continue;
            rgba[i] = Byte(r / a);
            rgba[i + 1] = Byte(g / a);
            rgba[i + 2] = Byte(b / a);
            rgba[i + 3] = Byte(a / 4f);
        }
        return rgba;
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // The colour at a point of the wheel's face (unit radius), or null outside the tyre.
    private static Color? Sample(WheelDesign d, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1f) return null;
        float rim = d.RimShare;
        // Light from the upper left, so faces and bars read as raised.
        float light = 0.82f + 0.18f * Math.Clamp((v - u) * 0.7f, -1f, 1f);
        if (r > rim) return Shade(r > 0.93f || r < rim + 0.04f ? Wall : Tyre, light);
        if (d.Lip && r > rim * 0.9f) return Shade(Brighter(d.Rim), light);
        if (r < 0.21f) return Shade(r < 0.07f ? Barrel : d.Rim, light);
        if (OnSpoke(d, u, v, r, rim)) return Shade(d.Spoke, light);
        if (r > rim * 0.93f) return Shade(d.Rim, light * 0.9f);
        return Shade(Barrel, 0.9f + 0.1f * (r / rim));
    }

    private static bool OnSpoke(WheelDesign d, float u, float v, float r, float rim)
    {
        float half = d.SpokeWidth / 2f;
        int n = Math.Max(d.Spokes, 1);
        float theta = MathF.Atan2(v, u);
        bool Arm(float a) => Along(theta, a, r) is var (along, across) && along > 0f && MathF.Abs(across) < half;
        switch (d.Layout)
        {
            case SpokeLayout.Straight when n % 2 == 0:
                for (int i = 0; i < n / 2; i++)
                    if (MathF.Abs(Along(theta, MathF.PI * 2f * i / n, r).Across) < half) return true;
                return false;
            case SpokeLayout.Straight:
            case SpokeLayout.Star:
                for (int i = 0; i < n; i++)
                    if (Arm(MathF.PI * 2f * i / n)) return true;
                return false;
            case SpokeLayout.Split:
                for (int i = 0; i < n; i++)
                    if (Arm(MathF.PI * 2f * i / n - 0.09f) || Arm(MathF.PI * 2f * i / n + 0.09f)) return true;
                return false;
            case SpokeLayout.Mesh:
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2f * i / n;
                    // A bar through the middle of each arm's span, leaning either way.
                    float cu = MathF.Cos(a) * rim / 2f, cv = MathF.Sin(a) * rim / 2f;
                    foreach (float lean in stackalloc[] { 0.35f, -0.35f })
                    {
                        float du = MathF.Cos(a + lean), dv = MathF.Sin(a + lean);
                        float along = (u - cu) * du + (v - cv) * dv, across = -(u - cu) * dv + (v - cv) * du;
                        if (MathF.Abs(along) < rim * 0.51f && MathF.Abs(across) < half) return true;
                    }
                }
                return false;
            default:
                // A closed face with round vents.
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2f * i / n;
                    float du = u - MathF.Cos(a) * rim * 0.6f, dv = v - MathF.Sin(a) * rim * 0.6f;
                    if (du * du + dv * dv < rim * 0.18f * rim * 0.18f) return false;
                }
                return r < rim * 0.95f;
        }
    }

    // A point at angle theta and distance r, measured along the arm at angle a and across it.
    private static (float Along, float Across) Along(float theta, float a, float r) => (r * MathF.Cos(theta - a), r * MathF.Sin(theta - a));

    private static Color Brighter(Color c) => new(MathF.Min(1f, c.R * 1.15f + 0.08f), MathF.Min(1f, c.G * 1.15f + 0.08f), MathF.Min(1f, c.B * 1.15f + 0.08f));

    private static Color Shade(Color c, float f) => new(MathF.Min(1f, c.R * f), MathF.Min(1f, c.G * f), MathF.Min(1f, c.B * f));
}
