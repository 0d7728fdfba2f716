using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Base of the elements the player operates: tracks hover and press, tints its target graphic by
/// state, and can be locked with <see cref="Interactable"/> (or by an alpha group above it).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private bool tintStarted;

    private RectTransform? rect;

    public bool Interactable { get; set; } = true;

    public RectTransform Rect => rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    private Graphic? targetGraphic;

    /// <summary>The graphic that is tinted; by default the one on the same object. A replaced graphic loses the tint.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (value == targetGraphic) return;
            if (targetGraphic is not null) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            tintStarted = false;
            if (IsActiveAndEnabled) UpdateTint(0f);
        }
    }

    public ColorTints Colors { get; set; } = ColorTints.Default;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Enabled on an active object, interactable, and not locked by an alpha group.</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && AlphaGroup.EffectOn(Object).Interactable;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Gives this element the focus, so the submit key acts on it.</summary>
    public void Select() => UiSystem.Of(World).Focused = this;

    protected internal override void Awake() => TargetGraphic ??= Object.GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        tintStarted = false;
        UiSystem.Of(World).Register(this);
        UpdateTint(0f);
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        UiSystem.Of(World).Unregister(this);
        if (TargetGraphic is not null) TargetGraphic.Tint = Colors.For(SelectionState.Normal);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    // Moves the graphic's tint towards the state's colour over the fade duration (real time).
    internal void UpdateTint(float unscaledDt)
    {
        if (TargetGraphic is null) return;
        var target = Colors.For(State);
        if (!tintStarted || Colors.FadeDuration <= 0f)
        {
            tintStarted = true;
            fadeFrom = fadeTo = target;
            fadeElapsed = 0f;
            TargetGraphic.Tint = target;
            return;
        }
        if (target != fadeTo)
        {
            fadeFrom = TargetGraphic.Tint;
            fadeTo = target;
            fadeElapsed = 0f;
        }
        fadeElapsed += unscaledDt;
        TargetGraphic.Tint = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / Colors.FadeDuration);
    }
}
