using Racer.Game.Foundation;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Kits.Vehicles;

using Racer.Game.UI;
namespace Racer.Game.Garage;

/// <summary>One of the two gearbox buttons (automatic or manual); it lights up while its choice is the one in force.</summary>
internal sealed class VX_SetGearMode : Component
{
    public bool isAutoButton;
    public Color defaultColor = Theme.CardRaised;
    public Color selectedColor = Theme.Accent;
    private Image? _image;

    public event Action? OnGearSelection;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action? GearChanged;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised on every change, so the other button shows the choice too.</summary>
    public static event Action? GearChanged { add => State.GearChanged += value; remove => State.GearChanged -= value; }

    protected override void OnEnable()
    {
        OnGearSelection += UpdateUI;
        GearChanged += UpdateUI;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        OnGearSelection -= UpdateUI;
        GearChanged -= UpdateUI;
    }

    protected override void Start()
    {
        _image = GetComponent<Image>();
        OnGearSelection?.Invoke();
    }

    public void SetGearAuto() => Set(true);
    public void SetGearManual() => Set(false);

    private void Set(bool automatic)
    {
        CarKitSettings.useAutomaticGear = automatic;
        OnGearSelection?.Invoke();
        State.GearChanged?.Invoke();
    }

    public bool Selected => isAutoButton == CarKitSettings.useAutomaticGear;

    public void UpdateUI()
    {
        _image ??= GetComponent<Image>();
        if (_image is not null) _image.Color = Selected ? selectedColor : defaultColor;
    }
}
