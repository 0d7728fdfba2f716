namespace Racer.Engine.Rendering;

/// <summary>The shape of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis (the sun, the moon).</summary>
    Directional,
    /// <summary>Light in every direction from the object, fading to nothing at the range.</summary>
    Point,
    /// <summary>A cone along the object's forward axis (headlights).</summary>
    Spot,
}

/// <summary>Whether a light casts shadows.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>How a light is evaluated: chosen by the renderer, per pixel always, or per vertex (cheaper, coarser).</summary>
public enum LightRenderMode { Auto, ForcePixel, ForceVertex }
