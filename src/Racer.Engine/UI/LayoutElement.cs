using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>Overrides how a layout group sizes this child, or keeps the child out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in canvas units; negative means not set.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Preferred height in canvas units; negative means not set.</summary>
    public float PreferredHeight { get; set; } = -1f;
}
