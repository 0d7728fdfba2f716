using Raylib_cs;

namespace Racer.Engine.Raylib.Controls;

/// <summary>
/// A named axis from -1 to 1: held controls push it to either end, a gamepad stick or trigger sets it in between
/// (beyond its dead zone). The stronger of the two wins.
/// </summary>
public sealed record AxisBinding(
    IReadOnlyList<InputSource> Negative,
    IReadOnlyList<InputSource> Positive,
    GamepadAxis? PadAxis = null,
    bool Invert = false,
    float DeadZone = 0.2f);
