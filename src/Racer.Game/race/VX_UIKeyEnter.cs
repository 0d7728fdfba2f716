using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.UI;

namespace Racer.Game.Race;

/// <summary>Presses the button on its object whenever the named input button goes down (a keyboard or pad submit).</summary>
internal sealed class VX_UIKeyEnter : Component
{
    public string inputName = InputNames.Submit;
    public Button? button;

    protected override void Start() => button = GetComponent<Button>();

    protected override void Update()
    {
        if (button is not null && GameInput.GetButtonDown(inputName)) button.OnClick.Invoke();
    }
}
