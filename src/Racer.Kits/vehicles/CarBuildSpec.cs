using Racer.Engine.Core;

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

    public static readonly IReadOnlyList<string> BodyStyles = new[] { "hatchback", "sedan", "coupe", "muscle", "suv", "supercar" };
}
