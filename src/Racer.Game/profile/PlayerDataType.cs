/*
 * Keys that tie each profile text or bar to its stored value; bars respond only to playerExp.
 */
namespace Racer.Game.Profile;

/// <summary>What a profile field shows.</summary>
internal enum PlayerDataType
{
    playerName = 0,
    playerLevel = 1,
    playerCoin = 2,
    playerDistance = 3,
    playerRanking = 4,
    playerWin = 5,
    playerLose = 6,
    playerExp = 7,
}
