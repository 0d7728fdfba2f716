using Racer.Engine.Core;
using Racer.Engine.Prefs;

namespace Racer.Game.Foundation;

/// <summary>The application object: holds the multiplayer handler object and clears career flags on quit.</summary>
public sealed class GameManager : PersistentSingleton<GameManager>
{
    public const string LumenHandlerName = "VX_Lumen Handler";

    /// <summary>The object carrying the in-race multiplayer handler.</summary>
    public SceneObject? lumenHandler;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        if (lumenHandler is null) lumenHandler = SceneObject.FindIncludingInactive(LumenHandlerName);
    }

    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(instance, this)) return;
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 0);
    }
}
