using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, where it was pressed, how far it moved.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin top left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object whose graphic the pointer hit (maybe a child of the handler).</summary>
    public SceneObject? HitObject { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Set by a wheel handler that took the wheel; otherwise the wheel goes on to outer handlers.</summary>
    public bool Used { get; set; }
}
