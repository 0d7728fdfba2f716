namespace Racer.Game.Frontend;

/// <summary>Asks whether the game can reach its services: true when a request finished without an error.</summary>
internal interface IConnectivityProbe
{
    Task<bool> CheckAsync(string address, TimeSpan timeout);
}
