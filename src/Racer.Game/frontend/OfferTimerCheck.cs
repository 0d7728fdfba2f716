using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>Counts the current timed offer down from its start and ends it when its 20 minutes are up.</summary>
internal sealed class OfferTimerCheck : Component
{
    public Text? offerTimer;
    public long baseTimeStamp;

    protected override void Start()
    {
        if (OfferClock.TryRead(PrefKeys.ActiveOfferCountDownValue, out long start)) baseTimeStamp = start;
    }

    protected override void Update() => CountDown();

    /// <summary>One pass: a missing or unreadable start leaves the text and the offer as they are.</summary>
    public void CountDown()
    {
        if (!OfferClock.TryRead(PrefKeys.ActiveOfferCountDownValue, out long a)) return;
        if (a != baseTimeStamp) baseTimeStamp = a;
        if (a <= 0) return;
        int remaining = unchecked((int)(baseTimeStamp + OfferClock.OfferSeconds - OfferClock.Now()));
        offerTimer?.SetValue(Format.MinutesSeconds(remaining));
        if (remaining < 0) PrefStore.SetInt(PrefKeys.ActiveOffer, 0);
    }
}
