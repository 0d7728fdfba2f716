using Racer.Engine.Core;

namespace Racer.Game.Frontend;

/// <summary>Shows its object only while another one (the menu's main column) is shown.</summary>
internal sealed class ShowWithMenu : Component
{
    public SceneObject? source;
    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (source is null || target is null) return;
        bool show = source.ActiveInHierarchy;
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
