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
        float a = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = t.Object.GetComponent<AlphaGroup>();
            if (g is null || !g.Enabled) continue;
            a *= g.alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return new GroupEffect(a, interactable, blocks);
    }
}

/// <summary>The combined alpha, interactable and raycast flags of the groups above an element.</summary>
public readonly record struct GroupEffect(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupEffect None = new(1f, true, true);

    internal GroupEffect Under(AlphaGroup? g) => g is null || !g.Enabled
        ? this
        : g.IgnoreParentGroups
            ? new GroupEffect(g.Alpha, g.Interactable, g.BlocksRaycasts)
            : new GroupEffect(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
