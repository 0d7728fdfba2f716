/*
 * Checks the coins paid when a player leaves or restarts from the pause menu. PauseAfter drives
 * for a while and pauses; the tests then ask to leave, and confirm or cancel. Coins move only on
 * the confirm, so the balance is read before asking and compared after each step. Career races pay
 * nothing.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class LeavePayTests
{
    private static VX_UIOptionsHandler PauseAfter(RaceHarness race, float seconds)
    {
        // Without this a crash could end the race and pay its coins before the menu is opened.
        race.Player.canCrash = false;
        race.Drive();
        race.Play(seconds);
        race.Race.Paused();
        race.Play(0.1f);
        return SceneObject.FindObjectOfType<VX_UIOptionsHandler>()!;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(7, true)]
    public void Leaving_through_the_pause_menu_pays_what_the_race_had_earned_and_the_confirm_says_how_much(int scene, bool freeDrive)
    {
        using var race = new RaceHarness(scene: scene).Started();
        var pause = PauseAfter(race, 12f);
        var amounts = race.Player.CoinAmounts();
        // Free drive pays the distance coins alone, other races the sum of all amounts.
        int expected = freeDrive ? amounts[0] : amounts.Sum();
        // Without high-speed coins the sum could equal the distance coins, and the two rules would
        // look the same.
        Assert.True(amounts[0] > 0 && amounts[2] > 0, "the drive earned no distance or high-speed coins");
        int before = PrefStore.GetInt(PrefKeys.Currency);

        pause.AskMainMenu();
        Assert.True(pause.leaveConfirm!.ActiveSelf);
        Assert.False(pause.pausedButtons!.ActiveSelf);
        Assert.Contains(Format.Coins(expected), pause.leaveText!.Value);
        Assert.Equal(before, PrefStore.GetInt(PrefKeys.Currency));

        pause.ConfirmLeave();
        // The scene change needs some frames before the active scene can be checked.
        race.Play(0.1f);
        Assert.Equal(before + expected, PrefStore.GetInt(PrefKeys.Currency));
        Assert.Equal(MainMenuScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Staying_pays_nothing_and_goes_back_to_the_pause_buttons_and_a_restart_pays_like_leaving()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var pause = PauseAfter(race, 8f);
        int before = PrefStore.GetInt(PrefKeys.Currency);
        pause.AskMainMenu();
        pause.CancelLeave();
        Assert.False(pause.leaveConfirm!.ActiveSelf);
        Assert.True(pause.pausedButtons!.ActiveSelf);
        Assert.Equal(before, PrefStore.GetInt(PrefKeys.Currency));

        // Escape on the confirm backs out to the buttons instead of resuming.
        race.Play(0.1f);
        pause.AskRestart();
        // Backing out closes only the confirm; the pause menu behind it must stay open.
        Assert.True(pause.BackOutOfOptions());
        Assert.False(pause.leaveConfirm.ActiveSelf);
        Assert.True(pause.pausedMenu!.ActiveSelf);

        // Read before the restart, which begins a new race and sets the distance back to zero.
        int expected = race.Player.LeavingPay;
        Assert.True(expected > 0);
        pause.AskRestart();
        pause.ConfirmLeave();
        race.Play(0.5f);
        Assert.Equal(before + expected, PrefStore.GetInt(PrefKeys.Currency));
        Assert.Equal(7, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0f, race.Player.distance, 1);
    }

    [Fact]
    public void Leaving_a_career_race_pays_nothing_and_says_so()
    {
        using var race = new RaceHarness(scene: 3, prefs: p => { p.SetInt(PrefKeys.IsCarrierModeActive, 1); p.SetInt(PrefKeys.ClickedObject, 2); }).Started();
        var pause = PauseAfter(race, 6f);
        int before = PrefStore.GetInt(PrefKeys.Currency);
        // The pay is zero even after six seconds of driving, and the confirm must say so before
        // the player decides.
        Assert.Equal(0, race.Player.LeavingPay);
        pause.AskMainMenu();
        Assert.Contains("no coins", pause.leaveText!.Value);
        pause.ConfirmLeave();
        race.Play(0.1f);
        Assert.Equal(before, PrefStore.GetInt(PrefKeys.Currency));
    }
}
