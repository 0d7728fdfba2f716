using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Timing;
using Racer.Game.Foundation;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>
/// The in-race pause menu. It opens and closes with the race controller's pause events; a single-player race
/// freezes while it is open, an online race runs on.
/// </summary>
public sealed class VX_UIOptionsHandler : Component
{
    public SceneObject? pausedMenu;
    public SceneObject? pausedButtons;
    public SceneObject? optionsMenu;
    public SceneObject? restartButton;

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

    private int closedFrame = -1;

    public void OptionsMenu(bool show)
    {
        if (!show && optionsMenu is { ActiveSelf: true }) closedFrame = Time.FrameCount;
        optionsMenu?.SetActive(show);
        pausedButtons?.SetActive(!show);
    }

    /// <summary>
    /// Closes the options page if it is open (back to the pause buttons); false when it was not open. The same
    /// key may already have pressed its BACK button this frame, which counts as backing out too.
    /// </summary>
    public bool BackOutOfOptions()
    {
        if (closedFrame == Time.FrameCount) return true;
        if (optionsMenu is null || !optionsMenu.ActiveSelf || pausedMenu is { ActiveSelf: false }) return false;
        OptionsMenu(false);
        return true;
    }

    public void ChangeCamera() => SceneObject.FindObjectOfType<VX_CarCamera>()?.ChangeCamera();

    private void Paused()
    {
        pausedMenu?.SetActive(true);
        pausedButtons?.SetActive(true);
        optionsMenu?.SetActive(false);
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 1) return;
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    private void Resumed()
    {
        pausedMenu?.SetActive(false);
        pausedButtons?.SetActive(false);
        optionsMenu?.SetActive(false);
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 1) return;
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
    }
}
