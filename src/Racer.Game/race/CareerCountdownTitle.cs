using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Race;

/// <summary>
/// Shows the "seconds left" title over the career countdown only while the countdown shows a number, and puts the
/// mission texts away when the race ends (the outcome panel says it then).
/// </summary>
internal sealed class CareerCountdownTitle : Component
{
    public Text? countdown;
    public SceneObject? title;
    public SceneObject? backdrop;

    /// <summary>What is hidden at the race end.</summary>
    public SceneObject[] hideAtEnd = Array.Empty<SceneObject>();

    protected override void OnEnable() => VX_GamePlayHandler.OnPlayerDied += RaceEnded;

    protected override void OnDisable() => VX_GamePlayHandler.OnPlayerDied -= RaceEnded;

    private void RaceEnded(VX_PlayerHandler car, int[] amounts)
    {
        foreach (var o in hideAtEnd) o.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (countdown is null) return;
        bool number = IsNumber(countdown.ValueSpan) && countdown.IsActiveAndEnabled;
        if (title is not null && title.ActiveSelf != number) title.SetActive(number);
        bool shown = countdown.IsActiveAndEnabled && countdown.ValueSpan.Length > 0;
        if (backdrop is not null && backdrop.ActiveSelf != shown) backdrop.SetActive(shown);
    }

    private static bool IsNumber(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return false;
        foreach (char c in text)
            if (!char.IsAsciiDigit(c) && c != '-') return false;
        return true;
    }
}
