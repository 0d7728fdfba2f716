using Racer.Engine.UI;

namespace Racer.Game.Profile;

/// <summary>One profile bar and what it shows.</summary>
internal sealed class PlayerDataUIDisplaySlider
{
    public PlayerDataType DataType;
    public Slider? displaySlider;
}
