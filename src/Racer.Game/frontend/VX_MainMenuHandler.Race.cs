using Racer.Engine.Core;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

// Race choices, map unlocks, offers and the start of a race.
public sealed partial class VX_MainMenuHandler
{
    public void SelectSceneIndex(int index) => PrefStore.SetInt(PrefKeys.SelectedSceneIndex, index);

    public void SelectScene(string name) => PrefStore.SetString(PrefKeys.SelectedScene, name);

    public void SelectMode(int mode) => PrefStore.SetInt(PrefKeys.SelectedModeIndex, mode);

    public void SelectSceneWithKceIndex(int index) => VX_LoadingScene.LoadThroughGate(index);

    /// <summary>Whether a race map is unlocked (the presence of its key is what counts).</summary>
    public static bool IsSceneOwned(int index) => PrefStore.HasKey(PrefKeys.ScenesOwned(index));

    public void CheckSceneAvailableAndStartRace(int index)
    {
        if (!IsSceneOwned(index))
        {
            warningScene?.SetActive(true);
            return;
        }
        PrefStore.SetInt(PrefKeys.SelectedSceneIndex, index);
        StartRace();
    }

    /// <summary>Buys a map; an owned map costs nothing and is left as it is.</summary>
    public void UnlockSceneWithID(int index)
    {
        if (IsSceneOwned(index)) return;
        if (VX_API.GetCurrency() < ScenePrice)
        {
            moneyAlert?.SetActive(true);
            return;
        }
        VX_API.ConsumeCurrency(ScenePrice);
        PrefStore.SetInt(PrefKeys.ScenesOwned(index), 1);
        GetComponent<ScriptableEventInvoker>()?.Raise();
        SceneUnlocked?.Invoke(index);
        PlayPurchaseAudio();
    }

    /// <summary>
    /// The map card's price button: a map not yet owned is bought after the player confirms the price (too few
    /// coins show the coins alert at once), and the bought map becomes the chosen one.
    /// </summary>
    public void BuyScene(int index, string mapName, string shownName)
    {
        if (!IsSceneOwned(index) && VX_API.GetCurrency() >= ScenePrice)
            PurchaseConfirm.Ask(shownName, ScenePrice, () => BoughtScene(index, mapName));
        else BoughtScene(index, mapName);
    }

    private void BoughtScene(int index, string mapName)
    {
        UnlockSceneWithID(index);
        if (!IsSceneOwned(index)) return;
        SelectSceneIndex(index);
        SelectScene(mapName);
    }

    public void StartRace()
    {
        // The garage may have chosen another car since the menu started: the stored choice is the one to race.
        carIndex = StoredCarIndex();
        SelectCar();
        PrefStore.SetInt(PrefKeys.Multiplayer, 0);
        if (GameManager.instance?.lumenHandler is { } handler) handler.SetActive(false);
        int scene = PrefStore.GetInt(PrefKeys.SelectedSceneIndex, FirstRunDefaults.FirstMap);
        if (scene < FirstRunDefaults.FirstMap || World.Scenes.Registry.Get(scene) is null) scene = FirstRunDefaults.FirstMap;
        VX_LoadingScene.LoadThroughGate(scene);
    }

    public void SelectedRewardCar(int index) => PrefStore.SetInt(PrefKeys.RewardCarIndex, index);

    /// <summary>Asks for the video of a timed car offer; its cool-down starts when the car has been granted.</summary>
    public void SelectedOfferRewardCar(int index)
    {
        PrefStore.SetInt(PrefKeys.RewardCarIndex, index);
        FrontendAds.Request(RewardedVideoPurpose.OfferRewardCar);
    }

    /// <summary>Asks for the video of the timed coin offer; its cool-down starts when the coins have been paid.</summary>
    public void WatchAndWinOffer()
    {
        PrefStore.SetInt(PrefKeys.IsWatchedOfferCoinAd, 1);
        FrontendAds.Request(RewardedVideoPurpose.OfferCoins);
    }

    public void WatchAndWin()
    {
        PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1);
        FrontendAds.Request(RewardedVideoPurpose.Coins);
    }

    public void ShopClicked()
    {
        OfferClock.StartCoolDown(PrefKeys.ShopClickedTime);
        shopAlert?.SetActive(false);
    }

    public void CarrierModeOpen() => PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);

    public void CarrierModeClose() => PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);

    /// <summary>Stores the choice of an online race and opens the multiplayer menu when there is one.</summary>
    public void SetMultiplayer(bool state)
    {
        PrefStore.SetInt(PrefKeys.Multiplayer, state ? 1 : 0);
        if (state && multiplayerMenu is not null) EnableMenu(multiplayerMenu);
    }

    public void QuitGame() => Application.Quit();

    private void PickAndShowOffer()
    {
        if (PrefStore.GetInt(PrefKeys.ActiveOffer) == 0)
        {
            int r = new Random().Next(1, 4);
            if ((r == 3 && IsOwned(1)) || (r == 2 && IsOwned(3))) PrefStore.SetInt(PrefKeys.ActiveOffer, 0);
            else
            {
                PrefStore.SetInt(PrefKeys.ActiveOffer, r);
                PrefStore.SetString(PrefKeys.ActiveOfferCountDownValue, OfferClock.NowText());
            }
        }
        // A refused draw leaves the display as it is until a later frame draws again.
        if (PrefStore.GetInt(PrefKeys.ActiveOffer) is var offer and >= 1 and <= 3) ShowOffer(offer);
    }

    /// <summary>The car a timed car offer grants: offer 2 the car at index 3, offer 3 the car at index 1.</summary>
    public static int OfferCar(int offer) => offer == 2 ? 3 : 1;

    // A taken or ended offer is hidden as well, so the menu never shows an offer that cannot be taken.
    private void ShowOffer(int offer)
    {
        adIcon?.SetActive(offer is >= 1 and <= 3);
        goldOffer?.SetActive(offer == 1);
        goldCarBM?.SetActive(offer == 2);
        goldCarMS?.SetActive(offer == 3);
    }
}
