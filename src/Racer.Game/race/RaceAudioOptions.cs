/*
 * Steps the master and music volumes and shows them as percentages. Each change reads the stored
 * value or its default, steps it, writes it back, applies it to the live sound and redraws both
 * captions. The captions are read from the preferences, so enabling the component again shows
 * current values.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;

namespace Racer.Game.Race;

/// <summary>The race's audio options: master and music volume, stored at once and heard at once.</summary>
internal sealed class RaceAudioOptions : Component
{
    public Text? masterText;
    public Text? musicText;

    /// <summary>The two captions, in the player's language.</summary>
    public string masterCaption = "MASTER VOLUME", musicCaption = "MUSIC VOLUME";

    protected override void OnEnable() => Show();

    public void ChangeMaster(float delta)
    {
        // Step clamps to 0..1 before rounding: 0.95 with a delta of 0.1 gives 1, not 1.05.
        float v = Step(PrefStore.GetFloat(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault), delta);
        PrefStore.SetFloat(PrefKeys.MasterVolume, v);
        AudioListener.Volume = v;
        Show();
    }

    public void ChangeMusic(float delta)
    {
        float v = Step(PrefStore.GetFloat(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault), delta);
        PrefStore.SetFloat(PrefKeys.MusicVolume, v);
        // Without a running race or a soundtrack the new volume is only stored.
        if (VX_GamePlayHandler.Instance?.gameplaySoundtrack is { } music) music.Volume = v;
        Show();
    }

    // Whole hundredths, so repeated steps do not drift.
    private static float Step(float value, float delta) => MathF.Round(GameMath.Clamp01(value + delta) * 100f) / 100f;

    private void Show()
    {
        HudText.Set(masterText, masterCaption + "  " + Percent(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault));
        HudText.Set(musicText, musicCaption + "  " + Percent(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault));
    }

    /// <summary>
    /// Rounds to a whole percent, so a stored 0.35 reads "35%".
    /// </summary>
    private static string Percent(string key, float fallback) =>
        GameMath.Text(GameMath.RoundToInt(PrefStore.GetFloat(key, fallback) * 100f)) + "%";
}
