namespace Racer.Engine.Rendering;

/// <summary>How much detail procedural models are built with: today's plain shapes, or the fuller ones a graphics card affords.</summary>
public enum ModelDetail
{
    Low,
    High,
}
