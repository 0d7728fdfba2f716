using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Profile;

/// <summary>Writes the player's stored data into the profile panel's text fields.</summary>
internal sealed class PlayerDataUI : Component
{
    public List<PlayerDataUIDisplay> _playerDataUIDisplays = new();

    protected override void Start() => UpdataData();

    protected override void OnEnable() => UpdataData();

    public void UpdataData()
    {
        foreach (var display in _playerDataUIDisplays)
            if (display.displayField is { } field && ProfileText.Of(display.DataType) is { } text) field.Value = text;
    }

    /// <summary>Switches the distance between kilometres and miles.</summary>
    public void SwapDistanceUnit()
    {
        PrefStore.SetInt(PrefKeys.DistanceUnit, PrefStore.GetInt(PrefKeys.DistanceUnit) == 0 ? 1 : 0);
        UpdataData();
    }
}
