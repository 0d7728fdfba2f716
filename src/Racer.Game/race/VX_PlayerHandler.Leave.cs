using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Platform;

namespace Racer.Game.Race;

// Leaving a single-player race through the pause menu keeps what the race had earned by then.
public sealed partial class VX_PlayerHandler
{
    /// <summary>
    /// Coins that leaving the race now would pay: the four amounts so far in a free race, the distance coins on the
    /// free-drive track, nothing in a career race (it pays only its phase reward), online, or once the race is over.
    /// </summary>
    public int LeavingPay
    {
        get
        {
            if (crashed || !IsLocal || RaceSetup.CareerRace || RaceSetup.Multiplayer || VX_GamePlayHandler.Instance is not { gameStarted: true }) return 0;
            var amounts = CoinAmounts();
            if (SceneManager.ActiveScene.BuildIndex == RaceMaps.FreeDriveIndex) return amounts[0];
            int sum = 0;
            foreach (int a in amounts) sum += a;
            return sum;
        }
    }

    /// <summary>Ends the race as the player leaves it: pays <see cref="LeavingPay"/> and adds the distance to the profile; returns what was paid.</summary>
    public int LeaveRace()
    {
        int pay = LeavingPay;
        bool counts = !crashed && VX_GamePlayHandler.Instance is { gameStarted: true } && !RaceSetup.Multiplayer;
        if (!counts) return 0;
        endReason = RaceEndReason.Left;
        StopCar();
        Halt();
        if (pay > 0) VX_API.AddCurrency(pay);
        RaceProfile.Current?.UpdateDistance(distance);
        return pay;
    }
}
