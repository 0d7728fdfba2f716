/*
 * Checks the order of two popups on a first start: the consent dialog may open only after the user
 * name popup is closed. The ads are created before the menu is reached and with no ready delay, so
 * the question has every chance to come too early.
 */
using Racer.Engine.UI;
using Racer.Game.Platform;
using Racer.Game.Rewards;
using Racer.Game.Tests.Frontend;

namespace Racer.Game.Tests.Rewards;

public class ConsentOrderTests
{
    [Fact]
    public void On_the_first_start_the_consent_question_waits_until_the_name_popup_is_closed()
    {
        using var rig = new FrontEndRig();
        try
        {
            var manager = AdsStartup.Create(rig.World, new AdsSettings { ReadyDelay = 0f, Deterministic = true }).GetComponent<AdManager>()!;
            rig.ReachMenu();
            Assert.True(FrontEndRig.Shown("User Name Popup"));
            // A full second with the name popup open gives a badly timed dialog room to show
            // itself.
            rig.Play(1f);
            Assert.Null(manager.Dialog);
            Assert.False(FrontEndRig.Shown("Ads Consent Dialog"));

            FrontEndRig.Find<InputField>("Name Field").Value = "Tester";
            FrontEndRig.Click("Name Confirm Button");
            Assert.True(rig.StepUntil(() => manager.Dialog is not null, 5f), "the consent question never came");
            Assert.False(FrontEndRig.Shown("User Name Popup"));
            Assert.True(FrontEndRig.Shown("Ads Consent Dialog"));
        }
        finally
        {
            RewardedAds.State.Current = null;
        }
    }
}
