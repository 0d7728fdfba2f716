namespace Racer.Engine.Rendering;

/// <summary>How much detail procedural models are built with: today's plain shapes, or the fuller ones a graphics card affords.</summary>
public enum ModelDetail
{
    Low,
    High,
}

/// <summary>The current world's ambient light, sky and fog, for game code, and the detail the host's graphics preset allows.</summary>
public static class RenderSettings
{
    public static RenderEnvironment Environment => RenderWorld.Of(World.Current).Environment;

    /// <summary>The detail models built from now on get; the host sets it from its graphics preset (Low unless told).</summary>
    public static ModelDetail ModelDetail { get; set; } = ModelDetail.Low;
}
