namespace Racer.Kits.Vehicles;

/// <summary>
/// Proportions of a body, as shares of the car's length and height. <see cref="Nose"/> is the share of the length
/// over which a sloping nose falls to the bumper, by <see cref="NoseDrop"/> of the body's height; <see cref="Tail"/> and
/// <see cref="TailDrop"/> the same for a boot that falls to the rear bumper. <see cref="Arches"/>: how far the wheel
/// arches flare out of the body side (m); <see cref="Trim"/> from 0 (plain) to 3 (splitter, diffuser, skirts, chrome,
/// light bars); <see cref="WingHeight"/>: the wing's height over the waist line (m). The sloping tail, arches and trim are
/// built at <see cref="Racer.Engine.Rendering.ModelDetail.High"/> only.
/// </summary>
public readonly record struct BodyShape(
    float Clearance, float Belt, float RoofRear, float RoofFront, float Windscreen, float RearWindow,
    float CabinWidth, bool HoodScoop, bool Wing, bool Ducktail, float WheelScale, float Nose = 0f,
    float NoseDrop = 0.5f, float Tail = 0f, float TailDrop = 0.3f, float Arches = 0f, int Trim = 0, float WingHeight = 0.34f)
{
    /// <summary>The shape of a class; unknown classes are built as saloons.</summary>
    public static BodyShape Of(string style) => style switch
    {
        "hatchback" => new(0.16f, 0.52f, -0.46f, 0.08f, 0.2f, 0.05f, 0.84f, false, false, false, 0.95f),
        "coupe" => new(0.14f, 0.46f, -0.16f, 0.02f, 0.22f, 0.22f, 0.8f, false, false, true, 1f, Nose: 0.16f),
        "muscle" => new(0.15f, 0.5f, -0.2f, -0.02f, 0.15f, 0.17f, 0.8f, true, false, true, 1.05f),
        "suv" => new(0.26f, 0.56f, -0.46f, 0.16f, 0.13f, 0.03f, 0.88f, false, false, false, 1.15f),
        "supercar" => new(0.11f, 0.44f, -0.12f, 0.1f, 0.26f, 0.24f, 0.76f, false, true, false, 1.05f, Nose: 0.26f),
        _ => new(0.16f, 0.5f, -0.24f, 0.1f, 0.18f, 0.13f, 0.82f, false, false, false, 1f),
    };
}
