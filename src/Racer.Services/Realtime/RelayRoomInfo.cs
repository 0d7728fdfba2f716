namespace Racer.Services.Realtime;

/// <summary>A room as the lobby's list reports it.</summary>
public sealed record RelayRoomInfo(string Name, bool Open, bool Visible, bool RemovedFromList, int PlayerCount, int MaxPlayers,
    IReadOnlyDictionary<string, object> Properties)
{
    public string Scene => Properties.GetValueOrDefault("scene") as string ?? "";
    public string? RoomId => Properties.GetValueOrDefault("roomID") as string;
}
