using Racer.Engine.Input;
using Racer.Engine.UI;
using Raylib_cs;

namespace Racer.Engine.Raylib.Controls;

/// <summary>Which physical controls drive each named button and axis the game reads.</summary>
public sealed class InputBindings
{
    public Dictionary<string, IReadOnlyList<InputSource>> Buttons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Keyboard, mouse and gamepad controls a player expects out of the box.</summary>
    public static InputBindings Defaults()
    {
        static InputSource K(KeyboardKey k) => InputSource.Key(k);
        static InputSource P(GamepadButton b) => InputSource.Pad(b);
        var b = new InputBindings();
        b.Buttons[InputNames.Submit] = new[] { K(KeyboardKey.Enter), K(KeyboardKey.KpEnter), P(GamepadButton.RightFaceDown) };
        // Backspace stays out of Cancel: it deletes in a text field and must not also leave the screen.
        b.Buttons[InputNames.Cancel] = new[] { K(KeyboardKey.Escape), P(GamepadButton.RightFaceRight) };
        b.Buttons[InputNames.Pause] = new[] { K(KeyboardKey.Escape), K(KeyboardKey.P), P(GamepadButton.MiddleRight) };
        b.Buttons[InputNames.HighBeam] = new[] { K(KeyboardKey.H), P(GamepadButton.RightFaceUp) };
        b.Buttons[InputNames.Horn] = new[] { K(KeyboardKey.G), P(GamepadButton.LeftThumb) };
        b.Buttons[InputNames.Nitro] = new[] { K(KeyboardKey.LeftShift), K(KeyboardKey.N), P(GamepadButton.RightFaceLeft) };
        b.Buttons[InputNames.Camera] = new[] { K(KeyboardKey.C), P(GamepadButton.RightTrigger1) };
        b.Buttons[InputNames.Brake] = new[] { K(KeyboardKey.Space), K(KeyboardKey.S), K(KeyboardKey.Down), P(GamepadButton.LeftTrigger2) };
        b.Buttons[InputNames.Throttle] = new[] { K(KeyboardKey.W), K(KeyboardKey.Up), P(GamepadButton.RightTrigger2) };
        b.Buttons[InputNames.GearUp] = new[] { K(KeyboardKey.E), P(GamepadButton.LeftFaceUp) };
        b.Buttons[InputNames.GearDown] = new[] { K(KeyboardKey.Q), P(GamepadButton.LeftFaceDown) };
        b.Buttons[InputNames.PointerPrimary] = new[] { InputSource.Mouse(MouseButton.Left) };
        // Editing keys of a focused text field (Ctrl+A selects all; the reader handles that chord).
        b.Buttons[UiKeys.Backspace] = new[] { K(KeyboardKey.Backspace) };
        b.Buttons[UiKeys.Delete] = new[] { K(KeyboardKey.Delete) };
        b.Buttons[UiKeys.CaretLeft] = new[] { K(KeyboardKey.Left) };
        b.Buttons[UiKeys.CaretRight] = new[] { K(KeyboardKey.Right) };
        b.Buttons[UiKeys.Home] = new[] { K(KeyboardKey.Home) };
        b.Buttons[UiKeys.End] = new[] { K(KeyboardKey.End) };
        b.Buttons[UiKeys.Shift] = new[] { K(KeyboardKey.LeftShift), K(KeyboardKey.RightShift) };
        b.Axes[InputNames.Horizontal] = new AxisBinding(
            new[] { K(KeyboardKey.A), K(KeyboardKey.Left), P(GamepadButton.LeftFaceLeft) },
            new[] { K(KeyboardKey.D), K(KeyboardKey.Right), P(GamepadButton.LeftFaceRight) },
            GamepadAxis.LeftX);
        // A stick pushed away from the player reads negative on the pad; the game wants up as positive.
        b.Axes[InputNames.Vertical] = new AxisBinding(
            new[] { K(KeyboardKey.S), K(KeyboardKey.Down) },
            new[] { K(KeyboardKey.W), K(KeyboardKey.Up) },
            GamepadAxis.LeftY, Invert: true);
        // The garage's camera: right stick, Q/E and R/F to orbit, the shoulder buttons and +/- to zoom.
        b.Axes[InputNames.OrbitHorizontal] = new AxisBinding(new[] { K(KeyboardKey.Q) }, new[] { K(KeyboardKey.E) }, GamepadAxis.RightX);
        b.Axes[InputNames.OrbitVertical] = new AxisBinding(new[] { K(KeyboardKey.F) }, new[] { K(KeyboardKey.R) }, GamepadAxis.RightY, Invert: true);
        b.Axes[InputNames.Zoom] = new AxisBinding(
            new[] { K(KeyboardKey.Minus), K(KeyboardKey.KpSubtract), P(GamepadButton.LeftTrigger1) },
            new[] { K(KeyboardKey.Equal), K(KeyboardKey.KpAdd), P(GamepadButton.RightTrigger1) });
        return b;
    }
}
