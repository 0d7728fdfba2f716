using System.Net;
using Racer.Services.Backend;

namespace Racer.Services.Reporting;

/// <summary>
/// Sends the queue in batches, oldest first. An event leaves the queue only once the server answered for its batch;
/// the server keeps one copy per event id, so a batch sent again after a lost answer is not stored twice. The server
/// stores a batch's good events and names the ones it refused (by index): those are dropped and counted, the rest are
/// stored. A batch the server cannot read at all (malformed, too large) is dropped, so it cannot hold up the rest.
/// A busy or unavailable server (429, 503) keeps the queue for the next flush. One flush runs at a time.
/// </summary>
public sealed class EventUploader(EventQueue queue, Func<EventBatch, CancellationToken, Task<EventAck>> send)
{
    private readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>Events the server refused and that were dropped.</summary>
    public int Dropped { get; private set; }

    /// <summary>Why the last flush stopped early, or null when it emptied the queue.</summary>
    public string? LastError { get; private set; }

    /// <summary>Sends until the queue is empty or the backend cannot be reached; returns the events sent.</summary>
    public async Task<int> FlushAsync(CancellationToken cancellation = default)
    {
        await gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            LastError = null;
            int sent = 0;
            while (true)
            {
                var batch = queue.Peek();
                if (batch.Count == 0) return sent;
                try
                {
                    var ack = await send(new EventBatch(batch), cancellation).ConfigureAwait(false);
                    int refused = ack.Refused?.Count ?? 0;
                    sent += batch.Count - refused;
                    if (refused > 0)
                    {
                        Dropped += refused;
                        LastError = ack.Refused![0].Reason;
                    }
                }
                catch (BackendApiException e) when (e.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge)
                {
                    Dropped += batch.Count;
                    LastError = e.Message;
                }
                catch (Exception e) when (!cancellation.IsCancellationRequested)
                {
                    LastError = e.Message;
                    return sent;
                }
                queue.Remove(batch.Select(x => x.Id));
            }
        }
        finally
        {
            gate.Release();
        }
    }
}
