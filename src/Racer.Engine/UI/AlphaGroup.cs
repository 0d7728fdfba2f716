using Racer.Engine.Core;

namespace Racer.Engine.UI;

/// <summary>
/// Fades, locks or lets clicks through a whole subtree. Alphas of nested groups multiply; an element
/// whose combined alpha is 0 is neither drawn nor hit by the pointer.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity from 0 to 1; other values are clamped, NaN counts as 0.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, every selectable below is not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through every element below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the walk to outer groups: this group alone decides for its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of the enabled groups on <paramref name="obj"/> and its ancestors.</summary>
    public static GroupEffect EffectOn(SceneObject obj)
    {
        var group = obj.GetComponent<AlphaGroup>();
        if (group is { Enabled: true, IgnoreParentGroups: true }) return GroupEffect.None.Under(group);
        var parent = obj.Transform.Parent;
        return (parent is null ? GroupEffect.None : EffectOn(parent.Object)).Under(group);
    }
}
