namespace Racer.Engine.UI;

/// <summary>A clickable element: a pointer click, the submit key while focused or as the default button, or <see cref="Click"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is active and interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Click();

    public void OnSubmit() => Click();
}
