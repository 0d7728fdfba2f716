using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>Presses the button on its object when a named input goes down, unless a screen above the menu is open.</summary>
internal sealed class MenuKey : Component
{
    public string inputName = InputNames.Submit;

    /// <summary>Screens that, while open, take the key away from this button.</summary>
    public SceneObject?[] blockers = Array.Empty<SceneObject?>();

    protected override void Update()
    {
        if (!GameInput.GetButtonDown(inputName) || GetComponent<Button>() is not { } button) return;
        foreach (var b in blockers)
            if (b is not null && b.ActiveInHierarchy) return;
        button.Click();
    }
}
