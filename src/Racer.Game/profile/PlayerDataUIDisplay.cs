using Racer.Engine.UI;

namespace Racer.Game.Profile;

/// <summary>One profile text field and what it shows.</summary>
internal sealed class PlayerDataUIDisplay
{
    public PlayerDataType DataType;
    public Text? displayField;
}
