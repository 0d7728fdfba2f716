using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>Shows its object's graphics only while a timed offer runs (and its cool-down does not).</summary>
internal sealed class ShowWhileOffer : Component
{
    protected override void LateUpdate()
    {
        bool running = PrefStore.GetInt(PrefKeys.ActiveOffer) != 0 && PrefStore.GetString(PrefKeys.OfferClickedTime, "").Length == 0;
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.Enabled != running) g.Enabled = running;
    }
}
