using System.Text;
using Racer.Engine.Input;
using Racer.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Racer.Engine.Raylib.Controls;

/// <summary>Reads the keyboard, mouse and first gamepad once a frame into a world's named buttons and axes.</summary>
public sealed class InputReader
{
    private const int Pad = 0;
    private readonly StringBuilder typed = new();
    private bool hadFocus = true;

    public InputReader(InputBindings bindings) => Bindings = bindings;

    public InputBindings Bindings { get; set; }

    /// <summary>Call after raylib has polled events (after EndDrawing) and before the world steps.</summary>
    public void Read(InputState input)
    {
        FrameKeys.Drain();
        FrameMouse.Drain();
        bool focus = IsWindowFocused();
        if (!focus)
        {
            // Keys let go while another window has focus never report a release here.
            if (hadFocus) input.ReleaseAll();
            hadFocus = false;
            return;
        }
        hadFocus = true;
        bool pad = IsGamepadAvailable(Pad);

        foreach (var (name, sources) in Bindings.Buttons)
        {
            bool down = false, pressed = false;
            // By index: a foreach over the list's interface would allocate an enumerator per button per frame.
            for (int i = 0; i < sources.Count; i++)
            {
                down |= IsDown(sources[i], pad);
                pressed |= IsPressed(sources[i], pad);
            }
            if (down && IsEditingKey(name) && RepeatedThisFrame(sources))
            {
                // A held editing key repeats like in any text box: let it go for this frame so the next one
                // presses it again (the input model only reports a press when a button goes down).
                input.SetButton(name, false);
            }
            else if (down) input.SetButton(name, true);
            else
            {
                input.SetButton(name, false);
                // Pressed and let go between two frames: still one frame of "down".
                if (pressed) input.Tap(name);
            }
        }

        foreach (var (name, axis) in Bindings.Axes)
        {
            float keys = 0f;
            for (int i = 0; i < axis.Negative.Count; i++) if (IsDown(axis.Negative[i], pad)) keys -= 1f;
            for (int i = 0; i < axis.Positive.Count; i++) if (IsDown(axis.Positive[i], pad)) keys += 1f;
            keys = Math.Clamp(keys, -1f, 1f);
            float stick = 0f;
            if (pad && axis.PadAxis is { } a)
            {
                float raw = GetGamepadAxisMovement(Pad, a);
                if (axis.Invert) raw = -raw;
                float mag = MathF.Abs(raw);
                stick = mag <= axis.DeadZone ? 0f : MathF.CopySign((mag - axis.DeadZone) / (1f - axis.DeadZone), raw);
            }
            bool fromStick = MathF.Abs(stick) > MathF.Abs(keys);
            input.SetAxis(name, fromStick ? stick : keys, digital: !fromStick);
        }

        bool control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        if (control && FrameKeys.WasPressed(KeyboardKey.A)) input.Tap(UiKeys.SelectAll);

        input.SetPointer(GetMousePosition());
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        typed.Clear();
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.AddText(typed.ToString());
    }

    private static bool IsEditingKey(string name) =>
        name is UiKeys.Backspace or UiKeys.Delete or UiKeys.CaretLeft or UiKeys.CaretRight;

    private static bool RepeatedThisFrame(IReadOnlyList<InputSource> sources)
    {
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].Kind == InputSourceKind.Key && IsKeyPressedRepeat((KeyboardKey)sources[i].Code)) return true;
        return false;
    }

    private static bool IsDown(InputSource s, bool pad) => s.Kind switch
    {
        InputSourceKind.Key => IsKeyDown((KeyboardKey)s.Code),
        InputSourceKind.Mouse => IsMouseButtonDown((MouseButton)s.Code),
        _ => pad && IsGamepadButtonDown(Pad, (GamepadButton)s.Code),
    };

    private static bool IsPressed(InputSource s, bool pad) => s.Kind switch
    {
        InputSourceKind.Key => FrameKeys.WasPressed((KeyboardKey)s.Code),
        InputSourceKind.Mouse => FrameMouse.WasPressed((MouseButton)s.Code),
        _ => pad && IsGamepadButtonPressed(Pad, (GamepadButton)s.Code),
    };
}
