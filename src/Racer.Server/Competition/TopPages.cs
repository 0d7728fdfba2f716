using System.Collections.Concurrent;

namespace Racer.Server.Competition;

/// <summary>
/// The first rows of each board and period, kept for a second: the top-100 page is what most players read, and a
/// hundred rows joined to their names cost more than everything else a read does. A write through this node that could
/// reach those rows drops them at once; writes through other nodes of a shared database show within the second.
/// Beside the rows each slot keeps the top page's answer as written out (see <see cref="ReadPageAsync"/>), dropped with them.
/// </summary>
internal sealed class TopPages(TimeProvider time)
{
    /// <summary>Rows kept per board and period: the longest page, and one more to tell whether a next page exists.</summary>
    public const int Kept = 100;

    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private const int MaxSlots = 512;

    private readonly ConcurrentDictionary<(string Board, string Period), Slot> slots = new();

    private sealed class Slot
    {
        public IReadOnlyList<BoardRow>? Rows;
        // The top page written out from Rows, made by the first read that wants it.
        public byte[]? Page;
        public DateTimeOffset Expires;
        // Raised by every write that drops the rows, so a read that began before it does not keep what it read.
        public long Generation;
    }

    /// <summary>The first <paramref name="count"/> rows (at most <see cref="Kept"/> + 1), from the kept ones while they are fresh.</summary>
    public async Task<IReadOnlyList<BoardRow>> ReadAsync(string board, string period, int count,
        Func<Task<IReadOnlyList<BoardRow>>> load)
    {
        var slot = slots.GetOrAdd((board, period), _ => new Slot());
        long generation;
        lock (slot)
        {
            if (slot.Rows is { } kept && time.GetUtcNow() < slot.Expires) return Take(kept, count);
            generation = slot.Generation;
        }
        var rows = await load();
        lock (slot)
        {
            if (slot.Generation == generation) (slot.Rows, slot.Page, slot.Expires) = (rows, null, time.GetUtcNow() + Lifetime);
        }
        if (slots.Count > MaxSlots) Prune();
        return Take(rows, count);
    }

    /// <summary>
    /// The top page of the kept rows written out by <paramref name="write"/> (the answer but for the caller's own row),
    /// kept with the rows and dropped with them, so a run of reads writes it once.
    /// </summary>
    public async Task<byte[]> ReadPageAsync(string board, string period, Func<Task<IReadOnlyList<BoardRow>>> load,
        Func<IReadOnlyList<BoardRow>, byte[]> write)
    {
        var slot = slots.GetOrAdd((board, period), _ => new Slot());
        long generation;
        IReadOnlyList<BoardRow>? rows;
        lock (slot)
        {
            bool fresh = slot.Rows is not null && time.GetUtcNow() < slot.Expires;
            if (fresh && slot.Page is { } page) return page;
            generation = slot.Generation;
            rows = fresh ? slot.Rows : null;
        }
        bool loaded = rows is null;
        rows ??= await load();
        var written = write(rows);
        lock (slot)
        {
            if (slot.Generation == generation)
            {
                if (loaded) (slot.Rows, slot.Expires) = (rows, time.GetUtcNow() + Lifetime);
                // Rows loaded again meanwhile by another read are as new as these: the page stays theirs to write.
                if (ReferenceEquals(slot.Rows, rows)) slot.Page = written;
            }
        }
        if (slots.Count > MaxSlots) Prune();
        return written;
    }

    /// <summary>A best of <paramref name="score"/> was written on these boards and periods: drops the rows it could change.</summary>
    public void Wrote(IEnumerable<(string Board, string Period)> places, long score)
    {
        foreach (var place in places)
        {
            if (!slots.TryGetValue(place, out var slot)) continue;
            lock (slot)
            {
                // A board whose kept rows are all it has, or a score that reaches the hundredth row, changes the page.
                if (slot.Rows is { } rows && rows.Count > Kept && score < rows[Kept - 1].Score) continue;
                slot.Generation++;
                (slot.Rows, slot.Page) = (null, null);
            }
        }
    }

    /// <summary>Drops every kept row (an operator changed a board).</summary>
    public void Forget()
    {
        foreach (var slot in slots.Values)
            lock (slot)
            {
                slot.Generation++;
                (slot.Rows, slot.Page) = (null, null);
            }
    }

    // Past days and weeks are read rarely: their slots go once the map grows.
    private void Prune()
    {
        var now = time.GetUtcNow();
        foreach (var (key, slot) in slots)
            if (slot.Expires < now) slots.TryRemove(key, out _);
    }

    private static IReadOnlyList<BoardRow> Take(IReadOnlyList<BoardRow> rows, int count) => rows.Count <= count ? rows : rows.Take(count).ToList();
}
