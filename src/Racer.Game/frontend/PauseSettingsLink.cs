using Racer.Engine.Core;
using Racer.Game.Race;

namespace Racer.Game.Frontend;

/// <summary>The settings screen opened from the pause menu: it hides the pause buttons and closes when the race resumes.</summary>
internal sealed class PauseSettingsLink : Component
{
    public SettingsController? settings;
    public SceneObject? pausedButtons;

    public void Open()
    {
        if (settings is null) return;
        pausedButtons?.SetActive(false);
        settings.Object.SetActive(true);
    }

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnResumed += Resumed;
        if (settings is not null) settings.Closed += ShowButtons;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnResumed -= Resumed;
        if (settings is not null) settings.Closed -= ShowButtons;
    }

    private void Resumed()
    {
        if (settings is { Object.ActiveSelf: true }) settings.Object.SetActive(false);
    }

    // Back from the settings to the pause menu, unless the race has resumed meanwhile.
    private void ShowButtons()
    {
        if (VX_GamePlayHandler.Instance is { paused: true }) pausedButtons?.SetActive(true);
    }
}
