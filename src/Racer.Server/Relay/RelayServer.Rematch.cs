using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// Another race in the same room once one is decided: only when every player of it asks.
public sealed partial class RelayServer
{
    private bool AskRematch(RelayActor actor)
    {
        // Only a player of a room whose race has its result, and only while the rival is still there (the host alone
        // against its bot is a room of one).
        if (actor.Room is not { RaceStarted: true, RaceDecided: true } room) return false;
        if (!room.IsFull && !(room.Practice && room.Actors.Count == 1)) return false;
        if (!room.Rematch.Add(actor.ActorNumber)) return true;
        Begin(RelayEvent.RematchAsked).Put(actor.ActorNumber);
        SendToRoom(room);
        if (room.Actors.All(a => room.Rematch.Contains(a.ActorNumber))) StartRematch(room);
        return true;
    }

    // The last race's objects and buffered calls go (the clients' scenes load again and make new ones), the result is
    // open again, and both load the room's map as at the first start.
    private void StartRematch(RelayRoom room)
    {
        room.Views.Clear();
        room.Buffered.Clear();
        room.Rematch.Clear();
        room.RaceDecided = false;
        log.LogInformation("Room {Room}: a rematch on {Scene}.", room.Name, room.Scene);
        Begin(RelayEvent.LoadScene).PutText(room.Scene);
        SendToRoom(room);
    }
}
