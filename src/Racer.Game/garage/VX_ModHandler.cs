using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// The modification screen: eight class panels behind eight class buttons, the upgrade level labels and the four stat
/// bars of the car on display, the showroom camera's controls, and <see cref="ReturnToSelectedSettings"/>, which puts
/// the car back into the look it really has after previews.
/// </summary>
public sealed class VX_ModHandler : Component
{
    public VX_ModApplier? currentApplier;
    public SceneObject? colorClass, wheelClass, modificationClass, upgradesClass, decalsClass, neonsClass, spoilerClass, sirenClass;
    public SceneObject? closerPanel;
    public SceneObject? mainPanel, backButton;
    public Button? bodyPaintButton, rimButton, customizationButton, upgradeButton, decalsButton, neonsButton, spoilersButton, sirensButton;
    public Color orgButtonColor = Color.White;
    public Text? engineUpgradeLevel, handlingUpgradeLevel, brakeUpgradeLevel, nosUpgradeLevel, speedUpgradeLevel;
    public Slider? engine, handling, brake, speed;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public VX_ModHandler? instance;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static VX_ModHandler? instance { get => State.instance; set => State.instance = value; }

    public static VX_ModHandler? Instance
    {
        get
        {
            if (instance.Exists() && instance!.World == Racer.Engine.World.CurrentOrNull) return instance;
            instance = Racer.Engine.World.CurrentOrNull is null ? null : SceneObject.FindObjectOfType<VX_ModHandler>(includeInactive: true);
            return instance;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private SceneObject?[]? panels;
    private Button?[]? buttons;

    // Read once the screen is wired, then kept: the frame's checks walk them without making new lists.
    private SceneObject?[] Panels => panels ??= new[] { colorClass, wheelClass, modificationClass, upgradesClass, decalsClass, neonsClass, spoilerClass, sirenClass };
    private Button?[] Buttons => buttons ??= new[] { bodyPaintButton, rimButton, customizationButton, upgradeButton, decalsButton, neonsButton, spoilersButton, sirensButton };

    /// <summary>A class panel is showing.</summary>
    public bool IsOpen
    {
        get
        {
            foreach (var p in Panels)
                if (p is { ActiveSelf: true }) return true;
            return false;
        }
    }

    /// <summary>Closes every panel, shows <paramref name="panel"/> if given, and resets the button colours.</summary>
    public void ChooseClass(SceneObject? panel)
    {
        if (IsOpen) ReturnToSelectedSettings();
        CloseAllPanels();
        panel?.SetActive(true);
        mainPanel?.SetActive(panel is null);
        // Rims are small and sit low: the camera comes closer and down to their height when their panel opens, and
        // goes back to where it was when another panel (or none) follows, which shows the whole car.
        if (Camera is { } c)
        {
            if (panel is not null && panel == wheelClass)
            {
                beforeWheels ??= (c.distance, c.pitch);
                c.distance = MathF.Min(c.distance, WheelViewDistance);
                c.pitch = c.minPitch;
            }
            else if (beforeWheels is { } view)
            {
                (c.distance, c.pitch) = view;
                beforeWheels = null;
            }
        }
        CheckButtonColors(null);
    }

    /// <summary>Leaves an open panel for the class menu, putting the stored look back.</summary>
    public void Close() => ChooseClass(null);

    public void CloseAllPanels()
    {
        foreach (var p in Panels) p?.SetActive(false);
        SetButtonColours();
    }

    public void CheckButtonColors(Button? button)
    {
        SetButtonColours();
        if (button is null) return;
        mainPanel?.SetActive(false);
        backButton?.SetActive(false);
    }

    private void SetButtonColours()
    {
        foreach (var b in Buttons)
            if (b?.TargetGraphic is { } g) g.Color = orgButtonColor;
    }

    public void ChangePanels() => mainPanel?.SetActive(false);

    public void ToggleAutoRotation(bool on)
    {
        if (Camera is { } c) c.orbitingNow = on;
    }

    public void SetHorizontal(float value)
    {
        if (Camera is { } c) c.orbitX = value;
    }

    public void SetVertical(float value)
    {
        if (Camera is { } c) c.orbitY = value;
    }

    public const float WheelViewDistance = 7f;

    // The camera's distance and pitch before the wheel panel brought it close, until it is given back.
    private (float Distance, float Pitch)? beforeWheels;

    private static VX_ShowroomCamera? Camera => SceneObject.FindObjectOfType<VX_ShowroomCamera>();

    /// <summary>Picks the decal slot the decal items act on (0 roof, 1 tail, 2 left, 3 right).</summary>
    public void SetDecalIndex(int slot)
    {
        if (Car?.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>(true) is { } decals) decals.selectedIndex = slot;
    }

    private SceneObject? Car => currentApplier.Exists() ? currentApplier!.Transform.Root.Object : null;

    /// <summary>
    /// Puts the car on display back into its stored look: each part on its own, so a car without one manager still
    /// gets the others back, and each decal slot from its own stored choice.
    /// </summary>
    public void ReturnToSelectedSettings()
    {
        SetButtonColours();
        foreach (var p in Panels) p?.SetActive(false);
        if (VX_GarageMenuHandler.Instance?.currentApplier is { } shown) currentApplier = shown;
        if (Car is not { } car) return;
        string key = car.Name;
        if (car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>(true) is { } wheels)
        {
            // The kept wheel is shown, not stored again; one that names no wheel shows the stock one.
            wheels.ShowWheel(PrefStore.GetInt(PrefKeys.PerCar(key, PrefKeys.KeepWheel), 0));
        }
        car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true)?.Initialize();
        car.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>(true)?.Initialize();
        car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>(true)?.CheckUpgrades();
        car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>(true)?.Initialize();
        car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>(true)?.Initialize();
    }

    protected override void Update()
    {
        if (VX_GarageMenuHandler.Instance?.currentApplier is { } shown) currentApplier = shown;
        if (Car is not { } car) return;
        var upgrades = car.GetComponent<VX_VehicleUpgrade_UpgradeManager>();
        Interactable(upgradeButton, upgrades is not null);
        Interactable(decalsButton, car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>(true) is not null);
        Interactable(spoilersButton, car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>(true) is not null);
        Interactable(sirensButton, car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>(true) is not null);
        Interactable(neonsButton, car.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>(true) is not null);
        Interactable(rimButton, car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>(true) is not null);
        Interactable(bodyPaintButton, car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true) is not null);
        if (upgrades is not null)
        {
            Level(engineUpgradeLevel, upgrades.engineLevel);
            Level(handlingUpgradeLevel, upgrades.handlingLevel);
            Level(brakeUpgradeLevel, upgrades.brakeLevel);
            Level(speedUpgradeLevel, upgrades.speedLevel);
            if (nosUpgradeLevel is not null) nosUpgradeLevel.Value = upgrades.nosState ? "ON" : "OFF";
        }
        if (car.GetComponent<CarController>() is { } c)
        {
            engine?.SetValueWithoutNotify(StatBars.Acceleration(c));
            handling?.SetValueWithoutNotify(StatBars.Handling(c));
            brake?.SetValueWithoutNotify(StatBars.Braking(c));
            speed?.SetValueWithoutNotify(StatBars.Speed(c));
        }
    }

    private static void Interactable(Button? b, bool on)
    {
        if (b is not null && b.Interactable != on) b.Interactable = on;
    }

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5" };

    private static void Level(Text? label, int level)
    {
        if (label is null) return;
        string text = level is >= 0 and <= 5 ? Digits[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (label.Value != text) label.Value = text;
    }
}
