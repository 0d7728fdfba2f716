using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>Shows and sounds the countdown: "3", "2", "1" in the last three seconds, then "GO!".</summary>
internal sealed class RaceCountdown : Component
{
    /// <summary>The word shown when the race starts, in the player's language.</summary>
    public string goText = "GO!";

    /// <summary>How long "GO!" stays after the race starts.</summary>
    public const float GoSeconds = 1f;

    public Text? label;
    private float elapsed = -1f;
    private float goLeft;
    private int lastShown = -1;

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnCountDownStarted += CountdownStarted;
        VX_GamePlayHandler.OnRaceStarted += RaceStarted;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnCountDownStarted -= CountdownStarted;
        VX_GamePlayHandler.OnRaceStarted -= RaceStarted;
    }

    private void CountdownStarted()
    {
        elapsed = 0f;
        lastShown = -1;
    }

    private void RaceStarted()
    {
        elapsed = -1f;
        goLeft = GoSeconds;
        HudText.Set(label, goText);
        Beep(high: true);
    }

    protected override void Update()
    {
        if (elapsed >= 0f)
        {
            elapsed += Time.DeltaTime;
            int left = (int)MathF.Ceiling(VX_GamePlayHandler.CountdownSeconds - elapsed);
            // The first second is a "get ready" pause; the count shows from 3.
            int shown = left is >= 1 and <= 3 ? left : 0;
            if (shown != lastShown)
            {
                lastShown = shown;
                HudText.Set(label, shown == 0 ? "" : shown switch { 1 => "1", 2 => "2", _ => "3" });
                if (shown != 0) Beep(high: false);
            }
            return;
        }
        if (goLeft <= 0f) return;
        goLeft -= Time.DeltaTime;
        if (goLeft <= 0f) HudText.Set(label, "");
    }

    private void Beep(bool high)
    {
        var clip = high ? RaceAudio.CountdownGo : RaceAudio.CountdownBeep;
        if (clip is not null) VX_CreateAudioSource.NewAudioSource(Object, "Countdown", 0f, 0f, 1f, clip, false, true, true);
    }
}
