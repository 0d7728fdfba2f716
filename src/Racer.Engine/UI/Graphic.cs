using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>A drawn UI element: a colour over a rect. Selectables tint it; alpha groups fade it.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element (labels inside buttons usually leave it on; the hit goes to the button).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The multiplier a selectable applies for its current state (white when none).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform Rect => rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: colour × tint, alpha times the alpha groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * AlphaGroup.EffectOn(Object).Alpha);
        }
    }

    protected internal override void Awake() => _ = Rect;
}
