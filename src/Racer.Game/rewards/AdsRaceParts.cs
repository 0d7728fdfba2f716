/*
 * Hooks into race-scene building and gives each race-end panel an ads manager, the double-reward
 * buttons and, where it can, a coin burst.
 */
using System.Numerics;
using Racer.Engine.UI;
using Racer.Game.Platform;
using Racer.Game.Race;

namespace Racer.Game.Rewards;

/// <summary>Adds the rewarded-video parts to every race scene: the race-end screen's ads manager, its buttons and its coin burst.</summary>
internal static class AdsRaceParts
{
    public const string RaceScreenTag = "race";

    public static void Install()
    {
        // Removing first keeps a single subscription when Install runs more than once; otherwise
        // each race scene would get the parts twice.
        RaceScenes.Building -= Attach;
        RaceScenes.Building += Attach;
    }

    public static void Attach(RaceSceneContext scene)
    {
        var panel = scene.GameOver;
        var ads = panel.Object.AddComponent<TrafficAdsManager>();
        ads.screenTag = RaceScreenTag;
        ads.totalGold = panel.totalMoney;
        var buttons = panel.Object.AddComponent<RaceDoubleReward>();
        buttons.ads = ads;
        buttons.panel = panel;
        RaceAds.State.Current = ads;

        if (panel.totalMoney is { } total && panel.Object.GetComponent<RectTransform>() is { } layer)
        {
            // Coins leave from the claim button, or from (0, 0) when the panel has none.
            var start = panel.doubleClaimButton?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
            CoinBurst.Attach(layer, start, total.Rect, null, RaceAudio.Coins);
        }
    }
}
