using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Profile;

/// <summary>A button on its own object that calls <see cref="OnButtonClick"/> when pressed.</summary>
internal class PressableButton : Component
{
    public Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnButtonClick);
    }

    public virtual void OnButtonClick() { }
}
