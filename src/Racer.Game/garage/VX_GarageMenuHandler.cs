using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Game.Frontend;
using Racer.Engine.Diagnostics;
using Racer.Engine.Input;
using Racer.Engine.Localisation;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// The garage: one instance of every car of the car list on the showroom spot, shown one at a time; stepping through
/// them (buttons, arrow keys, gamepad), buying one for coins, selecting an owned one for racing, and the upgrade and
/// modification menus of the car on display.
/// </summary>
internal sealed class VX_GarageMenuHandler : Component
{
    public Transform? carSpawnLocation;
    public SceneObject[] createdCars = Array.Empty<SceneObject>();
    public CarController? currentCar;
    public VX_ModApplier? currentApplier;
    public int carIndex = 1;
    public SceneObject? optionsMenu, carSelectionMenu, upgradeSelectionMenu;
    public Text? currency;
    public Text? buyCarPrice;
    public SceneObject? buyCarButton, upgradeButton, selectCarButton, modCarPanel;
    public SceneObject? notEnoughMoney;
    public Text? vehicleNameText;
    public AudioSource? purchasedAudio;
    public bool isPlayingCarrierMode;

    /// <summary>Badges of the car on display and its place in the list ("3 / 14").</summary>
    public SceneObject? lockedBadge, ownedBadge, selectedBadge;
    public Text? carCountText;
    public SceneObject? rewardCarButton, watchAndWinButton;

    /// <summary>The light over the spot: warm and full on an owned car, dimmer and cold on one for sale.</summary>
    public Racer.Engine.Rendering.Light? spotLight;
    public float ownedSpotIntensity = 1.15f, lockedSpotIntensity = 0.55f;

    /// <summary>The card's stat bars: top speed, acceleration, handling, braking.</summary>
    public Slider[] statBars = Array.Empty<Slider>();

    /// <summary>Where BACK goes (the main menu's own canvas, or the stand-alone scene's exit).</summary>
    public Action? onBack;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public VX_GarageMenuHandler? instance;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static VX_GarageMenuHandler? instance { get => State.instance; set => State.instance = value; }
    private int shownCoins = int.MinValue;
    private bool stepHeld;

    /// <summary>The garage of the running scene, or null.</summary>
    public static VX_GarageMenuHandler? Instance
    {
        get
        {
            if (instance.Exists() && instance!.World == Racer.Engine.World.CurrentOrNull) return instance;
            instance = Racer.Engine.World.CurrentOrNull is null ? null : SceneObject.FindObjectOfType<VX_GarageMenuHandler>();
            return instance;
        }
    }

    private static VX_PlayerCars.Cars[] Cars => VX_PlayerCars.Instance?.cars ?? Array.Empty<VX_PlayerCars.Cars>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = PrefStore.GetFloat(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault);
        AudioListener.Pause = false;
        if (VX_VeloraProperties.Instance._1MMoneyForTesting) PrefStore.SetInt(PrefKeys.Currency, 1000000);
        carIndex = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex, 0);
        if (carIndex < 0 || carIndex >= Cars.Length)
        {
            Log.Warning($"The stored car index {carIndex} is outside the car list; the garage opens on car 0.");
            carIndex = 0;
        }
        EnableMenu(carSelectionMenu);
        upgradeSelectionMenu?.SetActive(false);
        CreateCars();
        SpawnCar();
    }

    protected override void OnEnable()
    {
        // The camera may belong to a host screen (the main menu's): note where it stood to put it back on leaving.
        if (ShowroomCamera is { } camera) hostCameraPose = (camera.Transform.Position, camera.Transform.Rotation);
        // Opened again (the main menu shows its garage canvas): the car on display comes back.
        if (createdCars.Length > 0) SpawnCar();
    }

    protected override void OnDisable()
    {
        VX_ModHandler.Instance?.ReturnToSelectedSettings();
        ClearGeneratedCars();
        if (ShowroomCamera is { } camera && hostCameraPose is var (position, rotation))
        {
            camera.target = null;
            camera.Transform.Position = position;
            camera.Transform.Rotation = rotation;
        }
    }

    private (System.Numerics.Vector3, System.Numerics.Quaternion)? hostCameraPose;

    private void CreateCars()
    {
        VX_PlayerCars.State.CarBuilder ??= RaceCars.Build;
        var spot = carSpawnLocation ?? Transform;
        var cars = Cars;
        createdCars = new SceneObject[cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = CarSpawner.Spawn(cars[i].playerCar!, spot.Position, spot.Rotation, asPlayer: false, canControl: false, engineRunning: false);
            Park(car);
            CarSpawner.LoadStoredStats(car);
            car.SetActive(false);
            createdCars[i] = car;
        }
    }

    // The car's origin is at its wheel mounts: stand it with its tyres on the spot.
    private static void PlaceOnSpot(SceneObject car, Transform spot)
    {
        float mount = car.GetComponent<CarController>()?.FirstWheel is { } w ? w.Radius + w.SuspensionDistance * 0.6f : 0f;
        car.Transform.Position = spot.Position + spot.Up * mount;
        car.Transform.Rotation = spot.Rotation;
    }

    // A showroom car stands still on its spot with its engine off.
    private static void Park(SceneObject car)
    {
        if (car.GetComponent<Racer.Engine.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
        if (car.GetComponent<CarController>() is { } c) c.KillEngine();
    }

    /// <summary>Shows the panel if the car on display is owned, the not-enough-money panel otherwise.</summary>
    public void EnableMenu(SceneObject? panel)
    {
        if (!OwnedOnDisplay)
        {
            notEnoughMoney?.SetActive(true);
            return;
        }
        optionsMenu?.SetActive(false);
        carSelectionMenu?.SetActive(false);
        panel?.SetActive(true);
    }

    private bool OwnedOnDisplay => carIndex >= 0 && carIndex < Cars.Length && VX_API.OwnedVehicle(carIndex);

    public void EnableCarsDisplay() => SpawnCar();

    /// <summary>Shows the car at <see cref="carIndex"/> in its stored look, owned or for sale.</summary>
    public void SpawnCar()
    {
        var cars = Cars;
        if (cars.Length == 0 || createdCars.Length != cars.Length) return;
        carIndex = Math.Clamp(carIndex, 0, cars.Length - 1);
        var entry = cars[carIndex];
        if (entry.price < 1 || entry.unlocked) VX_API.UnlockVehice(carIndex);
        ShowOwnership(entry);

        // Leaving a car (or a panel) puts the stored look back before the next car shows.
        VX_ModHandler.Instance?.ReturnToSelectedSettings();
        var spot = carSpawnLocation ?? Transform;
        foreach (var car in createdCars)
        {
            if (!car.ActiveSelf) continue;
            car.SetActive(false);
            PlaceOnSpot(car, spot);
        }
        var shown = createdCars[carIndex];
        shown.SetActive(true);
        PlaceOnSpot(shown, spot);
        Park(shown);
        CarSpawner.LoadStoredStats(shown);
        currentCar = shown.GetComponent<CarController>();
        currentApplier = shown.GetComponent<VX_ModApplier>();
        if (vehicleNameText is not null) vehicleNameText.Value = entry.vehicleName;
        if (carCountText is not null) carCountText.Value = $"{carIndex + 1} / {cars.Length}";
        if (ShowroomCamera is { } camera) camera.target = shown.Transform;
        VX_ModHandler.Instance?.ChooseClass(null);
        upgradeSelectionMenu?.SetActive(false);
    }

    private VX_ShowroomCamera? showroomCamera;

    private VX_ShowroomCamera? ShowroomCamera =>
        showroomCamera.Exists() ? showroomCamera : showroomCamera = SceneObject.FindObjectOfType<VX_ShowroomCamera>();

    private void ShowOwnership(VX_PlayerCars.Cars entry)
    {
        bool owned = OwnedOnDisplay;
        if (owned)
        {
            if (buyCarPrice is not null) buyCarPrice.Value = "";
            buyCarButton?.SetActive(false);
        }
        else
        {
            buyCarButton?.SetActive(true);
            if (buyCarPrice is not null) buyCarPrice.Value = GaragePurchase.PriceText(entry.price);
        }
        selectCarButton?.SetActive(owned);
        modCarPanel?.SetActive(owned);
        upgradeButton?.SetActive(owned);
        lockedBadge?.SetActive(!owned);
        if (spotLight is not null)
        {
            spotLight.Intensity = owned ? ownedSpotIntensity : lockedSpotIntensity;
            spotLight.Color = owned ? new Color(1f, 0.95f, 0.85f) : new Color(0.7f, 0.8f, 1f);
        }
        ownedBadge?.SetActive(owned);
        selectedBadge?.SetActive(owned && PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex, 0) == carIndex);
        notEnoughMoney?.SetActive(false);
        // Enter (or A on a pad) presses the car's main action: SELECT when owned, BUY otherwise.
        if (GetComponentInParent<Canvas>() is { } canvas)
            canvas.DefaultButton = (owned ? selectCarButton : buyCarButton)?.GetComponent<Button>();
        bool ads = GarageVideos.Request is not null;
        rewardCarButton?.SetActive(ads && !owned);
        watchAndWinButton?.SetActive(ads);
    }

    /// <summary>Buys the car on display; an owned car and too few coins charge nothing.</summary>
    public void BuyCar()
    {
        var cars = Cars;
        if (carIndex < 0 || carIndex >= cars.Length) return;
        if (VX_API.OwnedVehicle(carIndex))
        {
            Log.Error("Car is already owned!");
            return;
        }
        int price = cars[carIndex].price;
        int coins = VX_API.GetCurrency();
        if (coins < price)
        {
            GaragePurchase.ShowShortfall(price - coins, "garage.shortfall.car");
            return;
        }
        VX_API.ConsumeCurrency(price);
        PlayPurchaseAudio();
        VX_API.UnlockVehice(carIndex);
        SpawnCar();
    }

    /// <summary>
    /// The buy button: the car on display is bought after the player confirms its price (a car that cannot be
    /// bought is refused at once, as by <see cref="BuyCar"/>), and the bought car becomes the one raced.
    /// </summary>
    public void BuyAndSelectCar()
    {
        var cars = Cars;
        if (carIndex < 0 || carIndex >= cars.Length) return;
        int index = carIndex;
        void Buy()
        {
            if (carIndex != index) return;
            BuyCar();
            SelectCar();
        }
        if (VX_API.OwnedVehicle(index) || VX_API.GetCurrency() < cars[index].price) BuyCar();
        else PurchaseConfirm.Ask(cars[index].vehicleName, cars[index].price, Buy);
    }

    /// <summary>Makes the owned car on display the one the player races.</summary>
    public void SelectCar()
    {
        if (!OwnedOnDisplay) return;
        PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, carIndex);
        ShowOwnership(Cars[carIndex]);
        CarSelected?.Invoke(carIndex);
    }

    /// <summary>Raised when a car is selected for racing (the main menu respawns its showroom car).</summary>
    public event Action<int>? CarSelected;

    public void ClearGeneratedCars()
    {
        foreach (var car in createdCars)
            if (car.Exists()) car.SetActive(false);
    }

    public void PositiveCarIndex()
    {
        carIndex = carIndex + 1 >= Cars.Length ? 0 : carIndex + 1;
        SpawnCar();
    }

    public void NegativeCarIndex()
    {
        carIndex = carIndex - 1 < 0 ? Cars.Length - 1 : carIndex - 1;
        SpawnCar();
    }

    public void UpgradeMenuSelected()
    {
        upgradeSelectionMenu?.SetActive(true);
        upgradeButton?.SetActive(false);
    }

    public void SelectScene(string scene) => PrefStore.SetString(PrefKeys.SelectedScene, scene);
    public void SelectSceneIndex(int index) => PrefStore.SetInt(PrefKeys.SelectedSceneIndex, index);
    public void SelectMode(int mode) => PrefStore.SetInt(PrefKeys.SelectedModeIndex, mode);

    public void ChangeLanguage(string locale)
    {
        var service = LocalisationService.Of(World);
        service.Select(locale);
    }

    public void PlayPurchaseAudio() => purchasedAudio?.Play();

    /// <summary>Stores the car a completed video grants, then asks the ads service for the video.</summary>
    public void SelectedRewardCar(int index)
    {
        PrefStore.SetInt(PrefKeys.RewardCarIndex, index);
        GarageVideos.Request?.Invoke(GarageVideo.RewardCar);
    }

    public void WatchAndWin()
    {
        PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1);
        GarageVideos.Request?.Invoke(GarageVideo.WatchAndWin);
    }

    public void CarrierModeOpen()
    {
        isPlayingCarrierMode = true;
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 1);
    }

    public void CarrierModeClose()
    {
        isPlayingCarrierMode = false;
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
    }

    public void QuitGame() => Application.Quit();

    /// <summary>BACK: closes an open panel first, then leaves the garage.</summary>
    public void Back()
    {
        if (VX_ModHandler.Instance is { IsOpen: true } mods)
        {
            mods.Close();
            return;
        }
        VX_ModHandler.Instance?.ReturnToSelectedSettings();
        onBack?.Invoke();
    }

    protected override void Update()
    {
        int coins = VX_API.GetCurrency();
        if (currency is not null && coins != shownCoins)
        {
            shownCoins = coins;
            currency.Value = GaragePurchase.PriceText(coins);
        }
        if (statBars.Length == 4 && currentCar is { } c)
        {
            statBars[0].SetValueWithoutNotify(StatBars.Speed(c));
            statBars[1].SetValueWithoutNotify(StatBars.Acceleration(c));
            statBars[2].SetValueWithoutNotify(StatBars.Handling(c));
            statBars[3].SetValueWithoutNotify(StatBars.Braking(c));
        }
        if (ShowroomCamera is { } camera) camera.targetLookOffset = upgradeSelectionMenu is { ActiveSelf: true } ? -0.9f : 1.3f;
        StepWithKeys();
    }

    // Arrow keys, A/D and the left stick or pad step through the cars while no modification panel is open.
    private void StepWithKeys()
    {
        if (VX_ModHandler.Instance is { IsOpen: true }) return;
        var input = World.Input;
        float x = input.GetAxis(InputNames.Horizontal);
        if (MathF.Abs(x) < 0.35f)
        {
            stepHeld = false;
            return;
        }
        if (stepHeld) return;
        stepHeld = true;
        if (x > 0f) PositiveCarIndex();
        else NegativeCarIndex();
    }
}
