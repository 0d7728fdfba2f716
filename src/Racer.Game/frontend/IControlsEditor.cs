namespace Racer.Game.Frontend;

/// <summary>
/// The player's controls as the settings screen edits them: every change is written to the controls file at once.
/// Controls are named as in that file ("W", "LeftShift", "pad:RightFaceDown").
/// </summary>
public interface IControlsEditor
{
    /// <summary>The actions a player may rebind, in display order ("Accelerate", "Brake", "SteerLeft", ...).</summary>
    IReadOnlyList<string> Actions { get; }

    /// <summary>The controls of one kind (keyboard, or gamepad when <paramref name="pad"/>) bound to an action.</summary>
    IReadOnlyList<string> Bound(string action, bool pad);

    /// <summary>The other actions that share one of this action's controls of that kind.</summary>
    IReadOnlyList<string> Conflicts(string action, bool pad);

    /// <summary>A key (or gamepad button when <paramref name="pad"/>) pressed in this frame, or null.</summary>
    string? PressedThisFrame(bool pad);

    /// <summary>Makes <paramref name="control"/> the action's first control of its kind and saves the file.</summary>
    void Rebind(string action, bool pad, string control);

    /// <summary>Puts every control back to its default and saves the file.</summary>
    void ResetDefaults();
}
