namespace Racer.Engine.UI;

/// <summary>An on/off switch: a click flips it; its checkmark graphic is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic enabled while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The group in which at most one toggle is on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Checkmark is not null) Checkmark.Enabled = isOn;
    }

    private void Flip()
    {
        if (!IsInteractable) return;
        // In a group that needs one toggle on, the one that is on stays on.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    private void Set(bool on, bool notify)
    {
        if (on == isOn) return;
        isOn = on;
        if (Checkmark is not null) Checkmark.Enabled = on;
        if (on) group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(on);
    }
}
