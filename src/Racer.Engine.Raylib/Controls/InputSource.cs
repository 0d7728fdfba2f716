using Raylib_cs;

namespace Racer.Engine.Raylib.Controls;

/// <summary>What a physical control is.</summary>
public enum InputSourceKind { Key, Mouse, PadButton }

/// <summary>
/// One physical control in the bindings file: a key by its name ("Enter", "A", "LeftShift"), a mouse button as
/// "mouse:Left", a gamepad button as "pad:RightFaceDown".
/// </summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code)
{
    private const string MousePrefix = "mouse:";
    private const string PadPrefix = "pad:";

    public static InputSource Key(KeyboardKey key) => new(InputSourceKind.Key, (int)key);
    public static InputSource Mouse(MouseButton button) => new(InputSourceKind.Mouse, (int)button);
    public static InputSource Pad(GamepadButton button) => new(InputSourceKind.PadButton, (int)button);

    /// <summary>Reads a control's name; false with a reason when it names nothing.</summary>
    public static bool TryParse(string? text, out InputSource source, out string error)
    {
        source = default;
        error = "";
        var t = text?.Trim() ?? "";
        if (t.StartsWith(MousePrefix, StringComparison.OrdinalIgnoreCase))
        {
            if (TryName<MouseButton>(t[MousePrefix.Length..], out var b)) { source = Mouse(b); return true; }
            error = $"'{text}' is not a mouse button (Left, Right, Middle, Side, Extra, Forward, Back)";
            return false;
        }
        if (t.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            if (TryName<GamepadButton>(t[PadPrefix.Length..], out var b) && b != GamepadButton.Unknown) { source = Pad(b); return true; }
            error = $"'{text}' is not a gamepad button (for example pad:RightFaceDown, pad:MiddleRight)";
            return false;
        }
        if (TryName<KeyboardKey>(t, out var k) && k != KeyboardKey.Null) { source = Key(k); return true; }
        error = $"'{text}' is not a key name (for example Enter, Space, A, Left, LeftShift, F1)";
        return false;
    }

    public override string ToString() => Kind switch
    {
        InputSourceKind.Mouse => MousePrefix + (MouseButton)Code,
        InputSourceKind.PadButton => PadPrefix + (GamepadButton)Code,
        _ => ((KeyboardKey)Code).ToString(),
    };

    // By name only: enum parsing would also take a bare number such as "65".
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        foreach (var n in Enum.GetNames<T>())
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse<T>(n);
                return true;
            }
        value = default;
        return false;
    }
}
