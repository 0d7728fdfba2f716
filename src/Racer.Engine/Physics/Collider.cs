using Racer.Engine.Core;

namespace Racer.Engine.Physics;

/// <summary>Base of the physics shapes. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
