using Racer.Engine.Core;

namespace Racer.Game.Profile;

/// <summary>A list of warnings of which at most one shows; the index is the warning's id.</summary>
internal sealed class WarningManager : Component
{
    public List<SceneObject> warnings = new();

    public void RaiseWarning(int warningID)
    {
        for (int i = 0; i < warnings.Count; i++) warnings[i].SetActive(i == warningID);
    }

    public void LowerAllWarnings()
    {
        foreach (var w in warnings) w.SetActive(false);
    }

    protected override void OnDisable() => LowerAllWarnings();
}
