using Racer.Engine.Core;

namespace Racer.Game.Foundation;

/// <summary>What the procedural car model and the car's physics are built from.</summary>
public sealed record CarModelData
{
    /// <summary>Silhouette class: "hatchback", "sedan", "coupe", "muscle", "suv" or "supercar".</summary>
    public string BodyStyle { get; init; } = "sedan";
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.8f;
    public float Height { get; init; } = 1.4f;
    public float Mass { get; init; } = 1300f;
    public float TopSpeed { get; init; } = 200f;
    public float EngineTorque { get; init; } = 400f;
    public float BrakeTorque { get; init; } = 2500f;
    public Color BodyColor { get; init; } = Color.White;

    public static readonly IReadOnlyList<string> BodyStyles = new[] { "hatchback", "sedan", "coupe", "muscle", "suv", "supercar" };
}
