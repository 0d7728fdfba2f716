namespace Racer.Services.Realtime;

/// <summary>A remote call as it arrives: the sender's actor number (0 for the relay itself), the view, the name and the arguments.</summary>
public sealed record RelayCall(int Sender, int ViewId, string Name, IReadOnlyList<object> Arguments)
{
    public int? IntArgument => Arguments is [int v] ? v : null;
}
