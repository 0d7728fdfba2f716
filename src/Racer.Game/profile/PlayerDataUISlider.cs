using Racer.Engine.Core;
using Racer.Game.Backend;

namespace Racer.Game.Profile;

/// <summary>Fills the profile's experience bars: the level's aim as the maximum, the experience as the value.</summary>
internal sealed class PlayerDataUISlider : Component
{
    public List<PlayerDataUIDisplaySlider> _playerDataUIDisplaySliders = new();

    protected override void OnEnable() => UpdataSlider();

    public void UpdataSlider()
    {
        foreach (var display in _playerDataUIDisplaySliders)
        {
            if (display.DataType != PlayerDataType.playerExp || display.displaySlider is not { } slider) continue;
            slider.MaxValue = Math.Max(1, LevelManager.instance?.CurrentExpAim ?? 1);
            slider.Value = RacerPlayerData.PlayerExp?.Exp ?? 0;
        }
    }
}
