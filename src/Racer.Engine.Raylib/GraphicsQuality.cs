namespace Racer.Engine.Raylib;

/// <summary>How much the renderer draws: what a software rasteriser can afford up to what a graphics card shows.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

/// <summary>
/// What one <see cref="GraphicsQuality"/> draws. <see cref="ShadowMap"/>: the sun's shadows from a depth picture on
/// every surface (cars and rails too), else flattened onto the ground alone. <see cref="PixelLights"/>: point and spot
/// lights per pixel with highlights, else drawn into the ground's light picture. <see cref="DrawDistance"/>: the share
/// of the camera's reach that is drawn (the fog closes in to match). <see cref="SceneryDistance"/>: beyond this share
/// of the reach only every other scenery object is drawn. <see cref="GroundShadowReach"/>: how far from the camera
/// (m) ground shadows are drawn where there is no shadow map. <see cref="Antialiasing"/>: four samples unless the settings
/// say otherwise (never by default on a software rasteriser). <see cref="PixelFinish"/>: highlights and sky reflections
/// of paint, metal and glass per pixel, else per vertex. <see cref="Glow"/>: a glow around lamps and bright lights at night.
/// <see cref="GroundApart"/>: with the shadow map, the ground still takes ground shadows and the
/// ground's light picture (see <see cref="Drawing.SceneDrawer.GroundApart"/>).
/// </summary>
public sealed record QualityPreset(GraphicsQuality Quality, bool ShadowMap, bool SoftShadows, bool PixelLights, float DrawDistance, float SceneryDistance, bool Antialiasing, float GroundShadowReach = 90f, bool PixelFinish = true, bool Glow = true, bool GroundApart = true)
{
    public static readonly QualityPreset Low = new(GraphicsQuality.Low, ShadowMap: false, SoftShadows: false, PixelLights: false, DrawDistance: 0.75f, SceneryDistance: 0.4f, Antialiasing: false, GroundShadowReach: 50f, PixelFinish: false, Glow: false);
    public static readonly QualityPreset Medium = new(GraphicsQuality.Medium, ShadowMap: true, SoftShadows: false, PixelLights: false, DrawDistance: 1f, SceneryDistance: 0.7f, Antialiasing: true, Glow: false);
    public static readonly QualityPreset High = new(GraphicsQuality.High, ShadowMap: true, SoftShadows: true, PixelLights: true, DrawDistance: 1f, SceneryDistance: 1f, Antialiasing: true);

    public static QualityPreset For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };

    /// <summary>"low", "medium" or "high" (any case) as a quality; false for anything else.</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        quality = GraphicsQuality.High;
        switch (text?.ToLowerInvariant())
        {
            case "low": quality = GraphicsQuality.Low; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "high": quality = GraphicsQuality.High; return true;
            default: return false;
        }
    }

    /// <summary>What a machine gets unless the player chose: Low where the GL renderer draws on the processor, else High.</summary>
    public static GraphicsQuality Detect(bool softwareRasterised) => softwareRasterised ? GraphicsQuality.Low : GraphicsQuality.High;
}
