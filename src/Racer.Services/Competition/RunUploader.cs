using System.Net;
using Racer.Services.Backend;

namespace Racer.Services.Competition;

/// <summary>
/// Sends the queued runs, oldest first. A run leaves the queue only once the server has answered for it, accepted or
/// rejected; one the server refuses as malformed (or whose id is another player's) is dropped, so it cannot hold up the
/// rest. Anything else (offline, a time-out, a server error) stops the flush with the run kept. One flush runs at a time.
/// </summary>
public sealed class RunUploader(RunQueue queue, Func<RunSubmission, CancellationToken, Task<RunAnswer>> send)
{
    private readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>Runs the server refused as malformed and that were dropped.</summary>
    public int Dropped { get; private set; }

    /// <summary>Why the last flush stopped early, or null when it emptied the queue.</summary>
    public string? LastError { get; private set; }

    /// <summary>Sends until the queue is empty or the backend cannot be reached; answers the server's verdicts in order.</summary>
    public async Task<IReadOnlyList<RunAnswer>> FlushAsync(CancellationToken cancellation = default)
    {
        await gate.WaitAsync(cancellation).ConfigureAwait(false);
        var answers = new List<RunAnswer>();
        try
        {
            LastError = null;
            while (queue.Peek() is { } run)
            {
                try
                {
                    answers.Add(await send(run, cancellation).ConfigureAwait(false));
                }
                catch (BackendApiException e) when (e.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Conflict or HttpStatusCode.RequestEntityTooLarge)
                {
                    Dropped++;
                    LastError = e.Message;
                }
                catch (Exception e) when (!cancellation.IsCancellationRequested)
                {
                    LastError = e.Message;
                    return answers;
                }
                queue.Remove(run.Id);
            }
            return answers;
        }
        finally
        {
            gate.Release();
        }
    }
}
