namespace Racer.Engine.UI;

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
