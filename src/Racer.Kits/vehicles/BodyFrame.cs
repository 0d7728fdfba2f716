namespace Racer.Kits.Vehicles;

/// <summary>
/// The measures of a built body in the car's own space (nose toward +Z): where its sills, waist line and roof
/// are, and where the cabin starts and ends. Add-on parts (spoilers, decals, light bars, neons) are placed by it.
/// </summary>
public readonly record struct BodyFrame(
    float Ground, float Bottom, float Belt, float Roof, float HalfLength, float Width,
    float CabinWidth, float RoofRear, float RoofFront, float Windscreen, float RearWindow, float Nose)
{
    /// <summary>The rear end of the main body box.</summary>
    public float Tail => -HalfLength * 0.98f;

    /// <summary>The frame of a body of that size and class with its ground at <paramref name="ground"/>.</summary>
    public static BodyFrame Of(float length, float width, float height, float ground, BodyShape s)
    {
        float half = length / 2f;
        float zr = Math.Max(s.RoofRear * length, -half + s.RearWindow * length + 0.05f);
        float zf = Math.Min(s.RoofFront * length, half - s.Windscreen * length - 0.3f);
        return new BodyFrame(ground, ground + s.Clearance, ground + height * s.Belt, ground + height, half, width,
            width * s.CabinWidth, zr, zf, s.Windscreen * length, s.RearWindow * length, s.Nose * length);
    }

    /// <summary>The frame of a car built from <paramref name="design"/> (its wheel radius already scaled to its class).</summary>
    public static BodyFrame Of(CarBuildSpec design, float wheelRadius)
    {
        float ground = -(wheelRadius + design.SuspensionDistance * 0.6f);
        return Of(design.Length, design.Width, design.Height, ground, design.ModelShape);
    }
}
