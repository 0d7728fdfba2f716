using Racer.Services.Reporting;

namespace Racer.Server.Storage;

/// <summary>The players' game events: one copy per (player, event id).</summary>
public interface IEventStore : IDisposable
{
    /// <summary>Stores the events under <paramref name="userId"/> in one transaction; returns the new and the repeated ones.</summary>
    Task<EventAck> AddAsync(string userId, IReadOnlyList<ReportEvent> events);

    /// <summary>The newest events of one player.</summary>
    IReadOnlyList<ReportEvent> List(string userId, int limit);

    /// <summary>How many events are stored in all (for operators and tests).</summary>
    long Count();

    /// <summary>How many events of the player the server received at or after <paramref name="since"/> (Unix milliseconds).</summary>
    long CountSince(string userId, long since);

    /// <summary>Deletes every event received before <paramref name="before"/> (Unix milliseconds); answers how many went.</summary>
    Task<long> PruneAsync(long before);

    /// <summary>Events received per UTC day and kind from <paramref name="fromMs"/> (Unix milliseconds) on, by day then kind.</summary>
    IReadOnlyList<(string Day, string Kind, long Count)> CountsByDay(long fromMs);

    /// <summary>The newest events of one kind from every player, with who sent them and when they arrived (Unix milliseconds).</summary>
    IReadOnlyList<(string UserId, long Received, ReportEvent Event)> Newest(string kind, int limit);

    /// <summary>Throws when a write cannot be made (a full disk, a read-only file).</summary>
    Task CheckWritableAsync();
}
