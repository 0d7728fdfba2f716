using Racer.Game.Frontend;

namespace Racer.Game.Tests.Frontend;

/// <summary>A connectivity probe that answers what the test says, and counts its calls.</summary>
public sealed class ScriptedProbe : IConnectivityProbe
{
    public bool Online { get; set; } = true;
    public int Calls { get; private set; }
    public List<string> Addresses { get; } = new();

    public Task<bool> CheckAsync(string address, TimeSpan timeout)
    {
        Calls++;
        Addresses.Add(address);
        return Task.FromResult(Online);
    }
}
