using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Numbers;
using Racer.Engine.UI;

namespace Racer.Game.Career;

/// <summary>
/// One tile of the career strip: the phase's number, localised description and reward, its completed badge
/// (child 1) and selection highlight (child 5). Clicking it selects the phase for the next career race.
/// </summary>
internal sealed class VX_PhaseInfos : Component
{
    /// <summary>Child index of the completed badge.</summary>
    public const int CompletedBadgeChild = 1;

    /// <summary>Child index of the selection highlight.</summary>
    public const int SelectionHighlightChild = 5;

    /// <summary>The scale of the selected tile.</summary>
    public const float SelectedScale = 1.1f;

    /// <summary>The phase shown; set by the career screen before the tile starts.</summary>
    public CarrierPhases? phaseAsset;

    public VX_CarrierDetailsPanelController? panelDetails;
    public SceneObject? phaseCompleted;
    public SceneObject? phaseSelectedIcon;
    public Button? button;
    public Text? phaseNumber;
    public Text? phaseDescription;
    public Text? phaseRewardAmount;

    /// <summary>Shown while the tile's button is locked.</summary>
    public SceneObject? lockedIcon;

    /// <summary>Raised with the tile's transform when the tile is selected.</summary>
    public event Action<Transform>? OnSelectMission;

    protected override void Start()
    {
        if (phaseAsset is null) return;
        var mission = phaseAsset.Mission;
        if (mission.isMissionCompleted) phaseCompleted?.SetActive(true);
        string number = GameMath.Text(phaseAsset.phaseID + 1);
        if (phaseNumber is not null) phaseNumber.Value = number;
        if (phaseDescription is not null) DescribeMission(phaseDescription, "Missions_" + number);
        if (phaseRewardAmount is not null) phaseRewardAmount.Value = Racer.Game.Frontend.Format.Coins(mission.coinReward);
    }

    // The unit may have changed since the tile last showed (the profile or the settings).
    protected override void OnEnable() => phaseDescription?.Object.GetComponent<LocalizedText>()?.Refresh();

    protected override void LateUpdate()
    {
        if (lockedIcon is not null && button is not null && lockedIcon.ActiveSelf == button.Interactable)
            lockedIcon.SetActive(!button.Interactable);
    }

    /// <summary>Bound to the tile's click, ahead of the screen's own reaction to it.</summary>
    public void ActiveSelectedIcon()
    {
        if (Transform.ChildCount > SelectionHighlightChild) Transform.GetChild(SelectionHighlightChild).Object.SetActive(true);
        Transform.LocalScale = new Vector3(SelectedScale);
        OnSelectMission?.Invoke(Transform);
        if (phaseAsset is not null) CareerProgress.Select(phaseAsset.phaseID);
    }

    /// <summary>Points a text at a localisation entry, binding it on first use.</summary>
    internal static void Describe(Text text, string entry)
    {
        var bound = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        bound.Target = text;
        bound.Entry = entry;
    }

    /// <summary>A mission's description, in the speed and distance units the player chose.</summary>
    internal static void DescribeMission(Text text, string entry)
    {
        var bound = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        bound.Target = text;
        bound.Rewrite = Racer.Game.Profile.UnitText.InPlayersUnits;
        bound.Entry = entry;
    }
}
