using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>Clips everything below this object to its rect, for drawing and for the pointer (scroll view viewports).</summary>
public sealed class Mask : Component
{
}
