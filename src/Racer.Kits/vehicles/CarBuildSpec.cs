using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>What a car is built from: its class of body, its size, its weight and its engine.</summary>
public sealed record CarBuildSpec
{
    /// <summary>"hatchback", "sedan", "coupe", "muscle", "suv" or "supercar".</summary>
    public string BodyStyle { get; init; } = "sedan";
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.8f;
    public float Height { get; init; } = 1.4f;
    public float Mass { get; init; } = 1300f;

    /// <summary>Top speed, km/h.</summary>
    public float TopSpeed { get; init; } = 200f;

    public float EngineTorque { get; init; } = 400f;
    public float BrakeTorque { get; init; } = 2500f;
    public Color BodyColor { get; init; } = Color.White;
    public float WheelRadius { get; init; } = 0.34f;
    public float SuspensionDistance { get; init; } = 0.2f;

    /// <summary>The car's own body proportions; null wears its class's (<see cref="BodyShape.Of"/>).</summary>
    public BodyShape? Shape { get; init; }

    /// <summary>How the paint it comes in takes the light: gloss, metallic or matte.</summary>
    public SurfaceFinish PaintFinish { get; init; } = SurfaceFinish.Gloss;

    /// <summary>The shape its model is built with: its own, else its class's.</summary>
    public BodyShape ModelShape => Shape ?? BodyShape.Of(BodyStyle);

    public static readonly IReadOnlyList<string> BodyStyles = new[] { "hatchback", "sedan", "coupe", "muscle", "suv", "supercar" };
}
