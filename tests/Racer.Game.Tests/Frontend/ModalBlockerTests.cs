/*
 * Drives the front end and the race into states where a dialog is open, then hit-tests the points
 * where buttons outside that dialog lie. Both tests hand the world and the name of the dialog's
 * root object to one shared check, which collects the buttons from the UI system and asks it what
 * a click at each point would reach. The menu test is one long chain: the name must be confirmed
 * before the consent question comes, and coins must be added before the purchase question can
 * appear.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Rewards;
using Racer.Game.Tests.Race;

namespace Racer.Game.Tests.Frontend;

/// <summary>While a dialog is up, a click anywhere outside it lands on the dialog's blocker, never on a button beneath.</summary>
public class ModalBlockerTests
{
    // Every shown button outside the dialog, hit at its centre and corners, must resolve to something of the dialog.
    private static void AssertBlocksEverythingBeneath(World world, string dialog)
    {
        var ui = UiSystem.Of(world);
        var root = SceneObject.FindIncludingInactive(dialog)!;
        Assert.True(root.ActiveInHierarchy, $"{dialog} is not shown");
        var buttons = new List<(Button Button, UiRect Screen)>();
        ui.CollectButtons(buttons);
        int beneath = 0;
        foreach (var (button, rect) in buttons)
        {
            // The dialog's own buttons are meant to take their clicks, so only the others are
            // counted and probed.
            if (Within(button.Object, root)) continue;
            beneath++;
            // The corner points lie two units inside the rectangle, so they still belong to the
            // button. A button at (100, 50) measuring 200 by 40 is probed at its centre, at (102,
            // 52) and at (298, 88).
            foreach (var at in new[] { rect.Center, new Vector2(rect.X + 2f, rect.Y + 2f), new Vector2(rect.X + rect.Width - 2f, rect.Y + rect.Height - 2f) })
            {
                var hit = ui.HitTest(at);
                Assert.True(hit is not null && Within(hit, root), $"{button.Object.Name} at {at} takes the click through {dialog} (hit: {hit?.Name ?? "nothing"})");
            }
        }
        // With no button outside the dialog the loop would assert nothing and the test would pass
        // emptily, so at least one is required.
        Assert.True(beneath > 0, $"nothing beneath {dialog} to guard");
    }

    private static bool Within(SceneObject obj, SceneObject root)
    {
        // The walk starts at the object itself, so a hit on the dialog's root counts as inside, as
        // does a hit on a child at any depth.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object == root) return true;
        return false;
    }

    [Fact]
    public void The_name_popup_the_consent_question_and_the_purchase_confirm_block_the_menu_beneath()
    {
        using var rig = new FrontEndRig();
        UiSystem.Of(rig.World).SetScreenSize(1024, 600);
        try
        {
            var manager = AdsStartup.Create(rig.World, new AdsSettings { ReadyDelay = 0f, Deterministic = true }).GetComponent<AdManager>()!;
            rig.ReachMenu();
            AssertBlocksEverythingBeneath(rig.World, "User Name Popup");

            FrontEndRig.Find<InputField>("Name Field").Value = "Tester";
            FrontEndRig.Click("Name Confirm Button");
            Assert.True(rig.StepUntil(() => manager.Dialog is not null, 5f), "the consent question never came");
            rig.World.StepFrames(1);
            AssertBlocksEverythingBeneath(rig.World, "Ads Consent Dialog");
            manager.Dialog!.RefuseButton.Click();
            rig.World.StepFrames(1);

            // The balance has to cover the map's price, otherwise the unlock button raises the
            // money alert instead of the purchase question.
            VX_API.AddCurrency(60000);
            FrontEndRig.Click("Play Button");
            FrontEndRig.Click("Mode 0");
            rig.World.StepFrames(1);
            SceneObject.FindObjectsOfType<Racer.Game.Frontend.MenuMapCard>(includeInactive: true).Single(c => c.sceneIndex == 4)
                .lockCover!.Transform.Find("Unlock Button")!.Object.GetComponent<Button>()!.Click();
            rig.World.StepFrames(1);
            AssertBlocksEverythingBeneath(rig.World, "Purchase Confirm");
        }
        finally
        {
            // This state is static and outlives the rig, so it is cleared even when an assertion
            // above fails.
            RewardedAds.State.Current = null;
        }
    }

    [Fact]
    public void The_pause_menu_and_its_leave_question_block_the_race_hud()
    {
        using var race = new RaceHarness().Started();
        // Frames keep running during the test, and a crash would end the race before the pause
        // menu is checked.
        race.Player.canCrash = false;
        UiSystem.Of(race.World).SetScreenSize(1024, 600);
        race.World.Step(RaceHarness.Frame);
        race.Race.Paused();
        race.World.Step(RaceHarness.Frame);
        AssertBlocksEverythingBeneath(race.World, "Paused Menu");
        SceneObject.FindObjectOfType<Racer.Game.Race.VX_UIOptionsHandler>()!.AskMainMenu();
        race.World.Step(RaceHarness.Frame);
        Assert.True(FrontEndRig.Shown("Leave Confirm"));
        // The root is the pause menu again, so the buttons probed are those outside that menu
        // while the leave question is showing.
        AssertBlocksEverythingBeneath(race.World, "Paused Menu");
    }
}
