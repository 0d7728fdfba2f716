namespace Racer.Engine.Input;

/// <summary>The named buttons and axes the game reads.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Pause = "Pause";
    public const string HighBeam = "HighBeam";
    public const string Horn = "Horn";
    public const string Nitro = "Nitro";
    public const string Camera = "Camera";
    public const string Brake = "Brake";
    public const string Throttle = "Throttle";
    public const string GearUp = "GearUp";
    public const string GearDown = "GearDown";
    public const string PointerPrimary = "Pointer";

    /// <summary>Turns the showroom camera around the car (right stick, keys).</summary>
    public const string OrbitHorizontal = "OrbitHorizontal";

    /// <summary>Raises or lowers the showroom camera (right stick, keys).</summary>
    public const string OrbitVertical = "OrbitVertical";

    /// <summary>Brings the showroom camera nearer (positive) or farther.</summary>
    public const string Zoom = "Zoom";
}
