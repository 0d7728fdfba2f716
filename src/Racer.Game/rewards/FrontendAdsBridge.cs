using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Game.Race;

namespace Racer.Game.Rewards;

/// <summary>
/// Connects the front end's video buttons to the rewarded-video service: the main menu gets its ads manager (screen
/// "0", with the menu's music, showroom camera and coin figure, and a coin burst onto that figure), and every front-end
/// request becomes a request for its reward, reported back to the front end once paid.
/// </summary>
internal static class FrontendAdsBridge
{
    public const string ObjectName = "Menu Ads";

    public static void Install(World world)
    {
        FrontendAds.State.RewardedVideoRequest = Request;
        FrontendAds.State.IsVideoReady = () => RewardedAds.Current is { IsRewardedVideoReady: true };
        FrontendAds.State.WaitSeconds = purpose => VideoAllowance.SecondsUntilNext(KindOf(purpose));
        FrontendAds.State.LeftToday = purpose => VideoAllowance.LeftToday(KindOf(purpose));
        world.Scenes.SceneLoaded -= SceneLoaded;
        world.Scenes.SceneLoaded += SceneLoaded;
    }

    private static void SceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == MainMenuScene.BuildIndex) MenuManager();
    }

    /// <summary>The main menu's ads manager, made on first use.</summary>
    public static TrafficAdsManager? MenuManager()
    {
        if (SceneObject.FindObjectsOfType<TrafficAdsManager>().FirstOrDefault(m => m.screenTag == TrafficAdsManager.MainMenuTag) is { } found)
            return found;
        if (VX_MainMenuHandler.Instance is not { } menu) return null;
        var canvas = Ui.Canvas(World.Current, ObjectName, 60);
        var ads = canvas.Object.AddComponent<TrafficAdsManager>();
        ads.screenTag = TrafficAdsManager.MainMenuTag;
        ads.audioSource = menu.audioSource;
        ads.currency = menu.currency;
        ads.gameCamera = SceneObject.FindObjectsOfType<Camera>().FirstOrDefault(c => c.Object.Tag == Camera.MainCameraTag)?.Object;
        if (menu.currency is { } figure)
        {
            var layer = Ui.Rect(canvas.Transform, "Coin Layer", Vector2.Zero);
            layer.Stretch();
            CoinBurst.Attach(layer, Vector2.Zero, figure.Rect, figure, RaceAudio.Coins);
        }
        return ads;
    }

    public static RewardKind KindOf(RewardedVideoPurpose purpose) => purpose switch
    {
        RewardedVideoPurpose.Coins => RewardKind.ShopCoins,
        RewardedVideoPurpose.OfferCoins => RewardKind.OfferCoins,
        _ => RewardKind.Car,
    };

    private static void Request(RewardedVideoPurpose purpose)
    {
        if (MenuManager() is not { } ads) return;
        var (reward, shop) = purpose switch
        {
            RewardedVideoPurpose.Coins => (PendingReward.ShopCoins, true),
            RewardedVideoPurpose.OfferCoins => (PendingReward.OfferCoins, false),
            RewardedVideoPurpose.RewardCar => (PendingReward.Car(Racer.Engine.Prefs.PrefStore.GetInt(Foundation.PrefKeys.RewardCarIndex)), true),
            _ => (PendingReward.Car(Racer.Engine.Prefs.PrefStore.GetInt(Foundation.PrefKeys.RewardCarIndex)), false),
        };
        ads.Request(reward, shop, () =>
        {
            if (reward.Kind == RewardKind.Car) ShopPanelController.RaiseAdWatched();
            FrontendAds.RewardPaid(purpose);
        });
    }
}
