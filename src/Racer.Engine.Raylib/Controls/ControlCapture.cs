/*
 * Polls for the control to bind: keys come from FrameKeys, which must already be drained this
 * frame, and gamepad buttons are asked one by one.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Controls;

/// <summary>The key or gamepad button pressed in this frame, for rebinding.</summary>
public static class ControlCapture
{
    private const int Pad = 0;

    public static InputSource? Pressed(bool pad)
    {
        if (!pad)
        {
            return FrameKeys.First is { } key ? InputSource.Key(key) : null;
        }
        if (!IsGamepadAvailable(Pad)) return null;
        // Values come in ascending order, so the lowest wins when two are pressed together.
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (b != GamepadButton.Unknown && IsGamepadButtonPressed(Pad, b)) return InputSource.Pad(b);
        return null;
    }
}
