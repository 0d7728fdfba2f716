using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Numbers;
using Racer.Engine.Prefs;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Race;

using Racer.Game.UI;
namespace Racer.Game.Career;

/// <summary>
/// The career block of the race-end panel: whether the mission was completed or failed, the phase's reward to
/// claim, and what a failed mission still lacked. Lives on the panel's object; the panel runs it when a career
/// race ends.
/// </summary>
internal sealed class CareerRaceOutcome : Component, ICareerOutcome
{
    public const string CompletedEntry = "MissionComplete_T";
    public const string FailedEntry = "MissionComplete_F";

    /// <summary>What the claim button says once the reward is paid.</summary>
    public const string ClaimedEntry = "race.career.claimed";

    private static readonly Color ClaimedColor = Theme.Track;

    /// <summary>Real seconds between the race end and the outcome.</summary>
    public const float RevealDelay = 0.5f;

    /// <summary>
    /// When left unset, Prepare takes the shared CarrierPhaseCollector instance.
    /// </summary>
    public CarrierPhaseCollector? phaseCollector;
    public VX_CarrierMissionsController? carrierMissionsController;
    public Text? completeOrFailureTxt;

    /// <summary>Sprite names of the completed [0] and failed [1] pictures.</summary>
    public string[] phaseStateImages = { "mission_completed", "mission_failed" };

    /// <summary>Tints of the completed [0] and failed [1] pictures.</summary>
    public Color[] phaseStateColors = { Theme.Good, new(0.85f, 0.25f, 0.22f) };


    public Image? phaseStateImage;
    public Text? phaseRewardNumber;
    public Text? phaseRewardDescription;
    public Text? phaseRewardAmount;
    public Button? claimPhaseReward;
    public Text? remainingDistance;
    public Text? remainingNearMiss;
    public Text? remainingAboveKilometer;
    public Text? remainingOppositeDirection;

    /// <summary>Shown once the reward is claimed when a further phase exists: back to the career screen, with it chosen.</summary>
    public Button? nextPhaseButton;

    private VX_UIGameOverPanel? panel;
    private CarrierMissions? mission;

    public void Prepare(VX_UIGameOverPanel owner)
    {
        panel = owner;
        phaseCollector ??= CarrierPhaseCollector.Instance;
        int clicked = owner.clickedID;
        string number = GameMath.Text(clicked + 1);
        Write(phaseRewardNumber, number);
        if (phaseRewardDescription is not null) VX_PhaseInfos.DescribeMission(phaseRewardDescription, "Missions_" + number);
        mission = phaseCollector?.MissionOf(clicked);
        Write(phaseRewardAmount, mission is null ? "" : Racer.Game.Frontend.Format.Coins(mission.coinReward));
    }

    /// <summary>
    /// Being an iterator, it does nothing until it is stepped; the career flag is stored on the
    /// first step, before the wait.
    /// </summary>
    public IEnumerator Present(VX_UIGameOverPanel owner)
    {
        panel = owner;
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 1);
        yield return new WaitForSecondsRealtime(RevealDelay);

        owner.missionCompletedPanel?.SetActive(true);
        var ev = carrierMissionsController;
        var played = ev?._currentCarrierMission;
        // A replayed mission may still carry isMissionCompleted from an earlier win, so the
        // controller's flags for this race decide instead. Clearing isMissionPlayAgain makes the
        // replay count once.
        if (played is { isMissionPlayAgain: true })
        {
            if (ev!.isMissionCompleted)
            {
                SuccessDisplay();
                played.isMissionPlayAgain = false;
                ShowRemainingRows(false);
            }
            if (ev.isMissionFailure)
            {
                FailureDisplay();
                played.isMissionPlayAgain = false;
                RemainingDisplay();
            }
        }
        else if (mission is { isMissionCompleted: true })
        {
            SuccessDisplay();
            ShowRemainingRows(false);
        }
        else
        {
            FailureDisplay();
            RemainingDisplay();
        }
        // Goes by the controller's flag alone, so it applies to replays and first attempts alike.
        if (ev is { isMissionCompleted: true }) owner.missionRetryButton?.SetActive(false);
    }

    /// <summary>Pays the phase's reward; the button then lets go of it, so one race pays once.</summary>
    public void ClaimPhaseReward()
    {
        if (claimPhaseReward is not null)
        {
            claimPhaseReward.Interactable = false;
            claimPhaseReward.OnClick.RemoveListener(ClaimPhaseReward);
        }
        if (mission is null) return;
        ShowClaimed();
        VX_API.AddCurrency(mission.coinReward);
        RaceAds.Current?.RunCoinAnimation();
        mission.isRewardClaimed = true;
        panel?.rewardMainMenuButton?.SetActive(true);
        if (panel is not null && phaseCollector is { } phases && panel.clickedID + 1 < phases.Count)
            nextPhaseButton?.Object.SetActive(true);
    }

    /// <summary>NEXT: the next phase becomes the chosen one and the career screen opens again in the menu.</summary>
    public void NextPhase()
    {
        if (panel is null) return;
        CareerProgress.Select(panel.clickedID + 1);
        PrefStore.SetInt(PrefKeys.CareerSceneActive, 1);
        VX_GamePlayHandler.Instance?.MainMenu();
    }

    // The player sees and hears that the coins were paid: the button greys and reads "CLAIMED", the coins ring.
    private void ShowClaimed()
    {
        panel?.PlayClaimAudio();
        if (claimPhaseReward is null) return;
        if (claimPhaseReward.Object.GetComponent<Image>() is { } face) face.Color = ClaimedColor;
        // The caption is expected on the button's first child; the count is checked first so that
        // a button without children is left alone.
        if (claimPhaseReward.Transform.ChildCount > 0 && claimPhaseReward.Transform.GetChild(0).Object.GetComponent<Text>() is { } caption)
            VX_PhaseInfos.Describe(caption, ClaimedEntry);
    }

    private void SuccessDisplay()
    {
        Headline(CompletedEntry, 0);
        if (claimPhaseReward is not null)
        {
            // Removing before adding leaves a single listener however often this runs; with two,
            // one click could pay twice.
            claimPhaseReward.OnClick.RemoveListener(ClaimPhaseReward);
            claimPhaseReward.OnClick.AddListener(ClaimPhaseReward);
        }
        // RecordCompleted only raises the stored value, so winning phase 2 again with 6 stored
        // changes nothing.
        if (panel is not null) CareerProgress.RecordCompleted(panel.clickedID);
    }

    private void FailureDisplay()
    {
        Headline(FailedEntry, 1);
        // Hides the whole button, so a failed race offers no reward to claim.
        claimPhaseReward?.Object.SetActive(false);
        panel?.rewardMainMenuButton?.SetActive(true);
        panel?.rewardRetryButton?.SetActive(true);
    }

    private void RemainingDisplay()
    {
        var ev = carrierMissionsController;
        if (ev is null) return;
        bool miles = Racer.Game.Profile.ProfileText.InMiles;
        Write(remainingDistance, miles ? RemainingFormat.Miles(ev.remainingDistance) : RemainingFormat.Kilometres(ev.remainingDistance));
        if (remainingDistance?.Transform.Parent?.Find("Title")?.Object.GetComponent<LocalizedText>() is { } unit)
            unit.Entry = miles ? RemainingDistanceMilesEntry : RemainingDistanceEntry;
        Write(remainingNearMiss, RemainingFormat.Plain(ev.remainingNearMiss));
        Write(remainingAboveKilometer, RemainingFormat.Plain(ev.remainingAboveKilometer));
        Write(remainingOppositeDirection, RemainingFormat.Plain(ev.remainingOppositeDirection));
        // Only what this phase asks for: a row for a requirement the mission does not have says nothing true.
        var m = mission;
        ShowRow(remainingDistance, m is null || m.distance > 0f || m.wrongWayDistance > 0f);
        ShowRow(remainingNearMiss, m is null || m.nearMiss > 0 || m.nearMissCombo > 0);
        ShowRow(remainingAboveKilometer, m is null || m.aboveKilometer > 0f);
        ShowRow(remainingOppositeDirection, m is null || m.oppositeDirection > 0f);
    }

    public const string RemainingDistanceEntry = "career.remaining.distance", RemainingDistanceMilesEntry = "career.remaining.distance.mi";

    private static void ShowRow(Text? value, bool show) => value?.Transform.Parent?.Object.SetActive(show);

    /// <summary>
    /// Switches each text's parent, so whatever else sits in that row goes with it; a text without
    /// a parent is left as it is.
    /// </summary>
    private void ShowRemainingRows(bool show)
    {
        foreach (var text in new[] { remainingDistance, remainingNearMiss, remainingAboveKilometer, remainingOppositeDirection })
            text?.Transform.Parent?.Object.SetActive(show);
    }

    /// <summary>
    /// The picture number indexes both arrays, 0 for completed and 1 for failed. Each length is
    /// checked separately, so a shorter array leaves only its own part, sprite or tint, unchanged.
    /// </summary>
    private void Headline(string entry, int picture)
    {
        if (completeOrFailureTxt is not null) VX_PhaseInfos.Describe(completeOrFailureTxt, entry);
        if (phaseStateImage is null) return;
        if (picture < phaseStateImages.Length) phaseStateImage.Sprite = phaseStateImages[picture];
        if (picture < phaseStateColors.Length) phaseStateImage.Color = phaseStateColors[picture];
    }

    private static void Write(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
