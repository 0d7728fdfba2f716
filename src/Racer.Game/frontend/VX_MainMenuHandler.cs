using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Physics;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Frontend;

/// <summary>
/// The main menu's controller: the showroom car, coins and best scores, the offers and shop alert, the switch between
/// the main and garage canvases, the stored race choices, map unlocks and the start of a race.
/// </summary>
public sealed partial class VX_MainMenuHandler : Component
{
    /// <summary>Coins a race map costs: about half an hour of racing (docs/garage.md derives it).</summary>
    public const int ScenePrice = 15000;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public VX_MainMenuHandler? stored;
        public Template? carTemplate;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    private static VX_MainMenuHandler? stored { get => State.stored; set => State.stored = value; }

    public Transform? carSpawnLocation;
    public SceneObject? currentCar;

    /// <summary>The selected car's template; set by the loading scene and by the garage's select action.</summary>
    public static Template? carTemplate => State.carTemplate;

    public int carIndex = 1;
    public SceneObject? optionsMenu, modsSelectionMenu, sceneSelectionMenu;
    public SceneObject? careerScene;
    public SceneObject? mainCanvas, garageCanvas;
    public Text? currency;
    /// <summary>Each mode's best-score label, in <see cref="GameModes"/> order.</summary>
    public Text?[] bestScoreTexts = Array.Empty<Text?>();

    // The four built-in modes' labels by name.
    public Text? bestScoreOneWay => Label(0);
    public Text? bestScoreTwoWay => Label(1);
    public Text? bestScoreTimeLeft => Label(2);
    public Text? bestScoreBomb => Label(3);

    private Text? Label(int i) => i < bestScoreTexts.Length ? bestScoreTexts[i] : null;
    public AudioSource? audioSource;
    public SceneObject? adIcon;
    public SceneObject? goldOffer, goldCarBM, goldCarMS, goldCarTW;
    public SceneObject? warningScene;
    public SceneObject? moneyAlert;
    public SceneObject? repairAssets;
    public SceneObject? shopAlert;
    public AudioSource? purchasedAudio;
    public SceneObject? multiplayerMenu;

    /// <summary>Raised after a map was unlocked, with its build index.</summary>
    public event Action<int>? SceneUnlocked;

    /// <summary>
    /// The cached menu is used only while it still exists; otherwise the scene is searched again
    /// and the result kept.
    /// </summary>
    public static VX_MainMenuHandler? Instance => stored.Exists() ? stored : stored = SceneObject.FindObjectOfType<VX_MainMenuHandler>();

    protected override void Awake() => stored = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an old menu can't wipe
        // the registration a newer one made in Awake.
        if (ReferenceEquals(stored, this)) stored = null;
    }

    protected override void Start()
    {
        audioSource?.Play();
        Time.TimeScale = 1f;
        AudioListener.Volume = PrefStore.GetFloat(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault);
        AudioListener.Pause = false;
        SettingsController.ApplyStoredEffectsVolume();
        if (VX_VeloraProperties.Instance._1MMoneyForTesting) PrefStore.SetInt(PrefKeys.Currency, 1000000);
        // Opened without the gate (a direct --scene 2), the menu still needs what a first run writes.
        FirstRunDefaults.Apply();
        carIndex = StoredCarIndex();
        State.carTemplate ??= TemplateOf(carIndex);
        SpawnShowroomCar();
        CurrencyUpdater();
    }

    protected override void OnEnable()
    {
        BestScores();
        if (GameManager.instance?.lumenHandler is { } handler) handler.SetActive(true);
        // The flag works once: it opens the career panel on this enable and is then cleared, so
        // the next enable leaves the panel alone.
        if (PrefStore.GetInt(PrefKeys.CareerSceneActive) == 1) careerScene?.SetActive(true);
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 0);
        VX_API.OnPlayerCoinsChanged += OnCoinsChanged;
    }

    /// <summary>
    /// Pairs with the subscription in OnEnable; without it, each re-enable would add another
    /// handler and a disabled menu would still be called.
    /// </summary>
    protected override void OnDisable() => VX_API.OnPlayerCoinsChanged -= OnCoinsChanged;

    /// <summary>
    /// The delta is ignored because the label is redrawn from the full balance.
    /// </summary>
    private void OnCoinsChanged(int delta) => CurrencyUpdater();

    protected override void Update()
    {
        if (OfferClock.IsAvailable(PrefKeys.OfferClickedTime)) PickAndShowOffer();
        else ShowOffer(0);
        if (OfferClock.IsAvailable(PrefKeys.ShopClickedTime)) shopAlert?.SetActive(true);
    }

    protected override void OnApplicationQuit()
    {
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 0);
    }

    /// <summary>The template of a car index; an index outside the list falls back to the first car with a warning.</summary>
    public static Template? TemplateOf(int index)
    {
        var cars = VX_PlayerCars.Instance?.cars;
        if (cars is null || cars.Length == 0) return null;
        // The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which is
        // above any list length.
        if ((uint)index >= (uint)cars.Length)
        {
            Log.Warning($"The stored car index {index} is not in the car list of {cars.Length}; showing the first car.");
            index = 0;
        }
        return cars[index].playerCar;
    }

    /// <summary>The stored car index, or 0 when it names no car.</summary>
    public static int StoredCarIndex()
    {
        int index = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
        // A missing car list counts as 0 cars, so the result is 0. With 12 cars, 11 is kept, while
        // 12 and -1 both give 0.
        int count = VX_PlayerCars.Instance?.cars.Length ?? 0;
        return (uint)index < (uint)count ? index : 0;
    }

    private void SpawnShowroomCar()
    {
        if (carTemplate is null) return;
        var at = carSpawnLocation ?? Transform;
        currentCar = CarSpawner.Spawn(carTemplate, at.Position, at.Rotation, asPlayer: false, canControl: false, engineRunning: false);
        // Kinematic and without gravity, the body stays where it was placed instead of falling or
        // rolling.
        if (currentCar.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (carSpawnLocation is not null) currentCar.Transform.SetParent(carSpawnLocation, keepWorld: true);
    }

    public void CurrencyUpdater() => currency?.SetValue(Format.Coins(VX_API.GetCurrency()));

    public void BestScores()
    {
        var scores = VX_API.GetHighScores();
        for (int i = 0; i < scores.Length && i < bestScoreTexts.Length; i++) bestScoreTexts[i]?.SetValue(Format.Number(scores[i]));
    }

    /// <summary>Selects an available locale and remembers it.</summary>
    public void ChangeLanguage(string code) => ChooseLanguage(code);

    /// <summary>Selects an available locale and remembers it; false (with a warning) for an unknown one.</summary>
    public static bool ChooseLanguage(string code)
    {
        var world = Racer.Engine.World.CurrentOrNull;
        if (world is null) return false;
        var service = LocalisationService.Of(world);
        // Checked before selecting and storing, so an unknown code changes neither the current
        // locale nor the saved one.
        if (service.GetLocale(code) is null)
        {
            Log.Warning($"There is no language '{code}'.");
            return false;
        }
        service.Select(code);
        PrefStore.SetString(PrefKeys.SelectedLocale, code);
        return true;
    }

    public void SetLanguage() => SetLanguageOnLoad();

    public static void SetLanguageOnLoad()
    {
        var world = Racer.Engine.World.CurrentOrNull;
        if (world is null) return;
        var service = LocalisationService.Of(world);
        var code = PrefStore.GetString(PrefKeys.SelectedLocale, PrefKeys.SelectedLocaleDefault);
        // A stored code with no matching locale is skipped silently, leaving the current language
        // in place.
        if (service.GetLocale(code) is not null) service.Select(code);
    }

    public void PlayPurchaseAudio() => purchasedAudio?.Play();

    public void SelectCar()
    {
        if (IsOwned(carIndex)) PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, carIndex);
    }

    public void EnableMenu(SceneObject panel)
    {
        if (!IsOwned(carIndex)) return;
        // The three menus are closed first because the panel may be one of them; showing it last
        // leaves it open.
        optionsMenu?.SetActive(false);
        modsSelectionMenu?.SetActive(false);
        sceneSelectionMenu?.SetActive(false);
        panel.SetActive(true);
        if (ReferenceEquals(panel, modsSelectionMenu)) BestScores();
    }

    public void ShowGarageCanvas()
    {
        // Hidden rather than destroyed, so ShowMainCanvas can show the same car again.
        currentCar?.SetActive(false);
        repairAssets?.SetActive(true);
        mainCanvas?.SetActive(false);
        garageCanvas?.SetActive(true);
    }

    /// <summary>
    /// Passing 1 destroys the displayed car and spawns one from carTemplate, so a newly chosen
    /// template must be set before the call. Other values just show the hidden car again.
    /// </summary>
    public void ShowMainCanvas(int createCars)
    {
        mainCanvas?.SetActive(true);
        garageCanvas?.SetActive(false);
        repairAssets?.SetActive(false);
        if (createCars == 1)
        {
            if (currentCar is not null) SceneObject.Destroy(currentCar);
            currentCar = null;
            carIndex = StoredCarIndex();
            SpawnShowroomCar();
        }
        else currentCar?.SetActive(true);
    }

    private static bool IsOwned(int index)
    {
        int count = VX_PlayerCars.Instance?.cars.Length ?? 0;
        // The range check runs first, so OwnedVehicle is asked only about indexes in the car list.
        return (uint)index < (uint)count && VX_API.OwnedVehicle(index);
    }

    private static void OpenUrlOrLog(string url)
    {
        if (!Application.OpenUrl(url)) Log.Info("Open this page in a browser: " + url);
    }

    internal static void OpenStore(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) Log.Warning("No store link is configured.");
        else OpenUrlOrLog(link);
    }
}
