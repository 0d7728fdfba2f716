namespace Racer.Game.Race;

/// <summary>A performance upgrade component of a car that takes its maximum from the car's player handler.</summary>
internal interface IUpgradeMaximum
{
    void TakeMaximum(VX_PlayerHandler car);
}
