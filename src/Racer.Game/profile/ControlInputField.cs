/*
 * Sorts the field's current text into one of two events when ControlField is called: the text
 * itself, or a constant 0.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Profile;

/// <summary>Reports whether its text field holds anything.</summary>
internal sealed class ControlInputField : Component
{
    public InputField? inputField;
    public readonly UiEvent<string> onValid = new();
    public readonly UiEvent<int> onInvalid = new();

    public void ControlField()
    {
        // A missing field counts as empty, while a lone space counts as valid.
        var text = inputField?.Value;
        if (!string.IsNullOrEmpty(text)) onValid.Invoke(text);
        else onInvalid.Invoke(0);
    }
}
