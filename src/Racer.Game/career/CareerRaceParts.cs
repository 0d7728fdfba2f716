/*
 * Hooks into race scene building so that each scene gets a mission evaluator and an outcome block.
 * Install subscribes Attach to RaceScenes.Building, so it has to run before the scenes that need
 * these parts are built. Attach puts the evaluator on the race controller's career holder, then
 * adds a CareerRaceOutcome to the race-end panel and gives it that evaluator. BuildBlock creates
 * the widgets and stores them in the outcome's fields, which the outcome fills and toggles when a
 * race ends.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Career;
using Racer.Game.Race;

using Racer.Game.UI;
namespace Racer.Game.Career;

/// <summary>
/// Adds the career's parts to a race scene: the evaluator on the race controller's career object, bound to the
/// two in-race mission texts, and the career outcome block of the race-end panel.
/// </summary>
internal static class CareerRaceParts
{

    /// <summary>Makes every race scene built from now on carry the career parts.</summary>
    public static void Install()
    {
        // Removing the handler first keeps a single subscription however often Install runs; a
        // second one would attach a second outcome to the same panel.
        RaceScenes.Building -= Attach;
        RaceScenes.Building += Attach;
    }

    public static void Attach(RaceSceneContext scene)
    {
        var race = scene.Race;
        var phases = CarrierPhaseCollector.Instance;
        VX_CarrierMissionsController? evaluator = null;
        if (race.carrierMissionsController is { } holder)
        {
            // An evaluator already on the holder is reused, so the holder does not end up with
            // two.
            evaluator = holder.GetComponent<VX_CarrierMissionsController>() ?? holder.AddComponent<VX_CarrierMissionsController>();
            evaluator.phaseCollector = phases;
            evaluator.missionFirstInfoOnGame = race.missionFirstInfoOnGame?.GetComponent<Text>();
            evaluator.missionSecondInfoOnGame = race.missionSecondInfoOnGame?.GetComponent<Text>();
        }

        var panel = scene.GameOver;
        // Without a mission-completed block there is nothing to build under, so no outcome is
        // added, while an evaluator attached above stays.
        if (panel.missionCompletedPanel is not { } block) return;
        var outcome = panel.Object.AddComponent<CareerRaceOutcome>();
        outcome.phaseCollector = phases;
        // Null when the race has no career holder; the outcome then goes by the mission's own
        // completed flag and leaves the remaining values unwritten.
        outcome.carrierMissionsController = evaluator;
        BuildBlock(block.Transform, outcome);
    }

    private static void BuildBlock(Transform block, CareerRaceOutcome outcome)
    {
        outcome.completeOrFailureTxt = Label(block, "Complete Or Failure", new Vector2(0f, 350f), new Vector2(1000f, 100f), 72f, Theme.Accent, bold: true);
        outcome.phaseStateImage = Ui.Panel(block, "Phase State Image", new Vector2(110f, 110f), Color.White, new Vector2(0f, 240f));
        outcome.phaseStateImage.RaycastTarget = false;

        var phaseTitle = Label(block, "Phase Title", new Vector2(-60f, 150f), new Vector2(300f, 60f), 40f, Theme.Muted);
        VX_PhaseInfos.Describe(phaseTitle, "career.phase");
        outcome.phaseRewardNumber = Label(block, "Phase Reward Number", new Vector2(120f, 150f), new Vector2(120f, 70f), 56f, Theme.Accent, bold: true);
        outcome.phaseRewardDescription = Label(block, "Phase Reward Description", new Vector2(0f, 70f), new Vector2(960f, 90f), 34f, Theme.Ink);

        var rewardTitle = Label(block, "Reward Title", new Vector2(-110f, -10f), new Vector2(300f, 60f), 38f, Theme.Muted);
        VX_PhaseInfos.Describe(rewardTitle, "career.reward");
        outcome.phaseRewardAmount = Label(block, "Phase Reward Amount", new Vector2(120f, -10f), new Vector2(260f, 70f), 52f, Theme.Accent, bold: true);

        // No click listener is added here: CareerRaceOutcome adds ClaimPhaseReward only when it
        // shows a success, so the button cannot pay before that.
        var claim = Ui.Button(block, "Claim Phase Reward", "", new Vector2(420f, 90f), new Vector2(0f, -140f));
        Kit.Style(claim, claim.Object.GetComponent<Image>()!, Kit.Caption(claim), ButtonStyle.Confirm, 36f);
        VX_PhaseInfos.Describe(claim.Transform.GetChild(0).Object.GetComponent<Text>()!, "career.claim");
        outcome.claimPhaseReward = claim;
        // Beside MAIN MENU once the reward is claimed, the pair centred under the block.
        var next = Ui.Button(block, "Next Phase Button", "", new Vector2(420f, 90f), new Vector2(-250f, -340f));
        Kit.Style(next, next.Object.GetComponent<Image>()!, Kit.Caption(next), ButtonStyle.Confirm, 36f);
        VX_PhaseInfos.Describe(next.Transform.GetChild(0).Object.GetComponent<Text>()!, "career.next");
        next.OnClick.AddListener(outcome.NextPhase);
        // Starts hidden; ClaimPhaseReward shows it after paying, and only when clickedID + 1 is
        // still a valid phase.
        next.Object.SetActive(false);
        outcome.nextPhaseButton = next;

        // The rows are 50 apart and 48 high, in the same band as the claim button at -140. The two
        // can share it because a success hides the rows and a failure hides the button.
        outcome.remainingDistance = Row(block, "Remaining Distance", "career.remaining.distance", -75f);
        outcome.remainingNearMiss = Row(block, "Remaining Near Miss", "career.remaining.nearMiss", -125f);
        outcome.remainingAboveKilometer = Row(block, "Remaining Above Kilometer", "career.remaining.aboveKilometer", -175f);
        outcome.remainingOppositeDirection = Row(block, "Remaining Opposite Direction", "career.remaining.oppositeDirection", -225f);
    }

    // A row object holding a label and the value text; hiding the value's parent hides the row.
    private static Text Row(Transform block, string name, string entry, float y)
    {
        var row = Ui.Rect(block, name + " Row", new Vector2(960f, 48f), new Vector2(0f, y));
        // The name "Title" is looked up by CareerRaceOutcome through the value's parent to switch
        // the distance unit, so renaming or nesting this label breaks that switch.
        var label = Ui.Text(row.Transform, "Title", "", new Vector2(700f, 48f), 30f, new Vector2(-120f, 0f));
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Theme.Muted;
        VX_PhaseInfos.Describe(label, entry);
        var value = Ui.Text(row.Transform, name, "", new Vector2(220f, 48f), 34f, new Vector2(360f, 0f));
        value.Alignment = TextAnchor.MiddleRight;
        value.Bold = true;
        return value;
    }

    /// <summary>
    /// Takes position before size, while Ui.Text takes size, font size and then position; both are
    /// Vector2, so the compiler does not catch a swap.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = Ui.Text(parent, name, "", size, fontSize, position);
        text.Color = color;
        text.Bold = bold;
        return text;
    }
}
