using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>
/// One wheel of a car. Its object sits at the top of the suspension travel; the suspension ray goes
/// down from there. The visual wheel, if any, is moved to where the tyre meets the road.
/// </summary>
public sealed class CarWheel : Component
{
    public float Radius { get; set; } = 0.34f;

    /// <summary>Travel of the suspension, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;

    public bool IsSteered { get; set; }
    public bool IsPowered { get; set; }

    /// <summary>Left side (for the anti-roll pairing).</summary>
    public bool IsLeft { get; set; }

    /// <summary>The object that draws the wheel (spun and moved with the suspension), or null.</summary>
    public Transform? Visual { get; set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>How far the spring is pressed in, metres (0 fully out).</summary>
    public float Compression { get; internal set; }

    /// <summary>Force the suspension pushes with, newtons.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>Sideways slip speed at the contact, metres per second.</summary>
    public float SideSlip { get; internal set; }

    /// <summary>Spin angle of the visual wheel, radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Steer angle of this wheel, degrees.</summary>
    public float SteerAngle { get; internal set; }
}
