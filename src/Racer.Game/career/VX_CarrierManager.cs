using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Career;

/// <summary>
/// The career screen: restores progress into the shared career data, shows the badges of completed phases,
/// locks the phases beyond the first uncompleted one, shows the coins, and reveals the start button once a tile
/// is chosen.
/// </summary>
internal sealed class VX_CarrierManager : Component
{
    public SceneObject? offersObject;

    /// <summary>Parent of the tiles; child i is the tile of phase i.</summary>
    public SceneObject? phaseCollectorObject;

    public SceneObject? startPhaseButton;
    public CarrierPhaseCollector? allPhasesAsset;
    public Text? currentCurrency;
    public List<VX_PhaseInfos> phaseInfosList = new();
    public Transform? selectedMission;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action? OnCurrencyUpdate;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raising it refreshes the coin text while the screen is shown.</summary>
    public static event Action? OnCurrencyUpdate { add => State.OnCurrencyUpdate += value; remove => State.OnCurrencyUpdate -= value; }

    /// <summary>Refreshes every shown career screen's coin text.</summary>
    public static void RaiseCurrencyUpdate() => State.OnCurrencyUpdate?.Invoke();

    protected override void Awake()
    {
        allPhasesAsset ??= CarrierPhaseCollector.Instance;
        if (allPhasesAsset is null) return;
        var phases = allPhasesAsset.carrierPhases;

        for (int i = 0; i < phaseInfosList.Count && i < phases.Length; i++)
            if (phaseInfosList[i].Object.ActiveInHierarchy) phaseInfosList[i].phaseAsset = phases[i];

        CareerProgress.Restore(allPhasesAsset);

        int next = 0;
        for (int i = 0; i < phases.Length; i++)
        {
            var tile = Tile(i);
            if (phases[i].Mission.isMissionCompleted)
            {
                if (tile is not null && tile.ChildCount > VX_PhaseInfos.CompletedBadgeChild)
                    tile.GetChild(VX_PhaseInfos.CompletedBadgeChild).Object.SetActive(true);
                next = i + 1;
            }
            else if (TileButton(i) is { } locked) locked.Interactable = false;
        }
        if (TileButton(next) is { } unlocked) unlocked.Interactable = true;

        foreach (var info in phaseInfosList)
        {
            info.button?.OnClick.AddListener(OpenPhaseDetailsPanel);
            info.OnSelectMission += RememberSelection;
        }
    }

    protected override void OnEnable()
    {
        OnCurrencyUpdate += UpdateCurrencyUI;
        UpdateCurrencyUI();
        startPhaseButton?.SetActive(false);
        offersObject?.SetActive(false);
    }

    protected override void OnDisable() => OnCurrencyUpdate -= UpdateCurrencyUI;

    protected override void OnDestroy()
    {
        foreach (var info in phaseInfosList) info.OnSelectMission -= RememberSelection;
    }

    /// <summary>Runs on every tile click, after the clicked tile has selected itself.</summary>
    public void OpenPhaseDetailsPanel()
    {
        foreach (var info in phaseInfosList)
        {
            if (info.Transform == selectedMission) continue;
            if (info.Transform.ChildCount > VX_PhaseInfos.SelectionHighlightChild)
                info.Transform.GetChild(VX_PhaseInfos.SelectionHighlightChild).Object.SetActive(false);
            info.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        startPhaseButton?.SetActive(true);
    }

    public void UpdateCurrencyUI()
    {
        if (currentCurrency is not null) currentCurrency.Value = Racer.Game.Frontend.Format.Coins(VX_API.GetCurrency());
    }

    private void RememberSelection(Transform tile) => selectedMission = tile;

    private Transform? Tile(int phase) =>
        phaseCollectorObject is { } parent && (uint)phase < (uint)parent.Transform.ChildCount ? parent.Transform.GetChild(phase) : null;

    private Button? TileButton(int phase) => Tile(phase)?.Object.GetComponent<Button>();
}
