using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>
/// The in-race pause menu. It opens and closes with the race controller's pause events; a single-player race
/// freezes while it is open, an online race runs on.
/// </summary>
internal sealed class VX_UIOptionsHandler : Component
{
    public SceneObject? pausedMenu;
    public SceneObject? pausedButtons;
    public SceneObject? optionsMenu;
    public SceneObject? restartButton;

    /// <summary>The confirm step before leaving a single-player race, and its line saying what leaving pays.</summary>
    public SceneObject? leaveConfirm;
    public Text? leaveText;

    private Action? leaving;

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnPaused += Paused;
        VX_GamePlayHandler.OnResumed += Resumed;
        restartButton?.SetActive(PrefStore.GetInt(PrefKeys.Multiplayer) != 1);
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnPaused -= Paused;
        VX_GamePlayHandler.OnResumed -= Resumed;
    }

    public void ResumeGame() => VX_GamePlayHandler.Instance?.Paused();

    public void RestartGame() => VX_GamePlayHandler.Instance?.RestartGame();

    public void MainMenu() => VX_GamePlayHandler.Instance?.MainMenu();

    /// <summary>MAIN MENU on the pause page: a single-player race asks first, saying what leaving pays.</summary>
    public void AskMainMenu() => AskLeave(MainMenu);

    /// <summary>RESTART on the pause page: asks first, like leaving.</summary>
    public void AskRestart() => AskLeave(RestartGame);

    public void ConfirmLeave()
    {
        var go = leaving;
        CancelLeave();
        go?.Invoke();
    }

    public void CancelLeave()
    {
        if (leaveConfirm is { ActiveSelf: true }) closedFrame = Time.FrameCount;
        leaving = null;
        leaveConfirm?.SetActive(false);
        if (pausedMenu is { ActiveSelf: true }) pausedButtons?.SetActive(true);
    }

    // The line in the player's language, or in English where no table has it.
    private string Text(string entry, string english)
    {
        var text = Racer.Engine.Localisation.LocalisationService.Of(World).Get(entry);
        return text == entry ? english : text;
    }

    private void AskLeave(Action go)
    {
        var player = VX_GamePlayHandler.Instance?.player;
        if (leaveConfirm is null || PrefStore.GetInt(PrefKeys.Multiplayer) == 1 || player is null or { crashed: true })
        {
            go();
            return;
        }
        leaving = go;
        int pay = player.LeavingPay;
        if (leaveText is not null)
            leaveText.Value = pay > 0
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("race.leave.coins", "Coins you keep: {0}"), Frontend.Format.Coins(pay))
                : Text("race.leave.none", "This race has earned no coins yet.");
        pausedButtons?.SetActive(false);
        leaveConfirm.SetActive(true);
    }

    private int closedFrame = -1;

    public void OptionsMenu(bool show)
    {
        if (!show && optionsMenu is { ActiveSelf: true }) closedFrame = Time.FrameCount;
        optionsMenu?.SetActive(show);
        pausedButtons?.SetActive(!show);
    }

    /// <summary>
    /// Closes the options page or the leave confirm if one is open (back to the pause buttons); false when neither was. The same
    /// key may already have pressed its BACK button this frame, which counts as backing out too.
    /// </summary>
    public bool BackOutOfOptions()
    {
        if (closedFrame == Time.FrameCount) return true;
        if (leaveConfirm is { ActiveSelf: true })
        {
            CancelLeave();
            return true;
        }
        if (optionsMenu is null || !optionsMenu.ActiveSelf || pausedMenu is { ActiveSelf: false }) return false;
        OptionsMenu(false);
        return true;
    }

    public void ChangeCamera() => SceneObject.FindObjectOfType<VX_CarCamera>()?.ChangeCamera();

    private void Paused()
    {
        leaving = null;
        leaveConfirm?.SetActive(false);
        pausedMenu?.SetActive(true);
        pausedButtons?.SetActive(true);
        optionsMenu?.SetActive(false);
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 1) return;
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    private void Resumed()
    {
        leaving = null;
        leaveConfirm?.SetActive(false);
        pausedMenu?.SetActive(false);
        pausedButtons?.SetActive(false);
        optionsMenu?.SetActive(false);
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 1) return;
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
    }
}
