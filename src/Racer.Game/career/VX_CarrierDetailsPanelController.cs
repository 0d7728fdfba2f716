using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Career;

/// <summary>The details panel of the career layout; its texts are authored, the logic leaves them as they are.</summary>
internal sealed class VX_CarrierDetailsPanelController : Component
{
    public Text? missionDescription;
    public Text? coinRewardAmount;
    public Text? lookingPhaseNumber;
}
