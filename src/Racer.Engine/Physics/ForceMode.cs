namespace Racer.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the step, divided by mass.</summary>
    Force,
    /// <summary>Newton-seconds at once, divided by mass.</summary>
    Impulse,
    /// <summary>An acceleration over the step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}
