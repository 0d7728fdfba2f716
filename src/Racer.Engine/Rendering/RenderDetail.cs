namespace Racer.Engine.Rendering;

/// <summary>How much the host draws, for game code that adds or leaves out detail of its own (sky, distant scenery, speed cues).</summary>
public enum RenderDetail
{
    Low,
    Medium,
    High,
}
