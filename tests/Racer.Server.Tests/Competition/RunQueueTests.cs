/*
 * Checks that runs raced offline wait in a queue kept on disk until a RunUploader can send them.
 * The first test goes from an unreachable network through a restart to a real backend; the second
 * scripts the server's answers to separate refusals from outages. A restart is played by opening a
 * new RunQueue on the same path, so only what was written to disk carries over.
 */
using System.Net;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Server.Tests.Competition;

public sealed class RunQueueTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own folder and queue
    /// file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-runs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This name hides System.IO.File inside the class, so calls to that type must be written in
    /// full.
    /// </summary>
    private string File => Path.Combine(dir, "runs.queue");

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Runs_raced_offline_survive_a_restart_and_are_sent_once_the_backend_is_back_and_counted_once()
    {
        var (t1, c1) = TestRuns.Honest(seconds: 30f);
        var (t2, c2) = TestRuns.Honest(seconds: 50f);
        var first = RunsApiTests.Submission("run-a-" + Guid.NewGuid().ToString("N"), t1, c1);
        var second = RunsApiTests.Submission("run-b-" + Guid.NewGuid().ToString("N"), t2, c2);

        // Offline: nothing leaves the queue.
        var offline = new RunQueue(File);
        offline.Enqueue(first);
        offline.Enqueue(second);
        // Queuing the same run id again adds nothing, which is why two runs are counted and not
        // three.
        offline.Enqueue(first);
        var unreachable = new RunUploader(offline, (_, _) => throw new HttpRequestException("no route to host"));
        Assert.Empty(await unreachable.FlushAsync());
        Assert.Equal(2, offline.Count);
        Assert.Contains("no route", unreachable.LastError);

        // The game restarts with the backend back.
        await using var backend = await StoreBackend.StartAsync("sqlite");
        var (client, session) = await backend.NewPlayerAsync();
        var queue = new RunQueue(File);
        Assert.Equal(2, queue.Count);
        var answers = await new RunUploader(queue, (r, ct) => client.SubmitRunAsync(session, r, ct)).FlushAsync();
        Assert.Equal([first.Id, second.Id], answers.Select(a => a.Id));
        Assert.All(answers, a => Assert.Equal(RunAnswer.Accepted, a.Status));
        // Opening the file once more proves that sent runs were removed on disk and not only in
        // memory.
        Assert.Equal(0, new RunQueue(File).Count);

        // An answer lost on the way: the run is sent again and the server counts it once.
        queue.Enqueue(second);
        var resent = await new RunUploader(queue, (r, ct) => client.SubmitRunAsync(session, r, ct)).FlushAsync();
        Assert.False(resent.Single().NewBest);
        var board = await client.GetLeaderboardAsync(session, "oneway-HighwayDay", "all");
        // The board keeps one row per player, and the 50-second run holds it because it outscores
        // the 30-second one.
        Assert.Equal((second.Id, 1), (board.Records.Single().RunId, board.Records.Count));
    }

    [Fact]
    public async Task A_run_the_server_refuses_as_malformed_is_dropped_and_the_rest_go_on_while_a_server_error_keeps_it()
    {
        var (t, c) = TestRuns.Honest();
        var good = RunsApiTests.Submission("run-ok-" + Guid.NewGuid().ToString("N"), t, c);
        var queue = new RunQueue(File);
        queue.Enqueue(good with { Id = "run-bad" });
        queue.Enqueue(good);
        var seen = new List<string>();
        // Answers by run id: "run-bad" always gets a 400, while the good run gets a 503 the first
        // time and is accepted the second.
        var uploader = new RunUploader(queue, (r, _) =>
        {
            seen.Add(r.Id);
            if (r.Id == "run-bad") throw new BackendApiException(HttpStatusCode.BadRequest, "The trace cannot be read.");
            if (seen.Count(id => id == r.Id) == 1) throw new BackendApiException(HttpStatusCode.ServiceUnavailable, "maintenance");
            return Task.FromResult(new RunAnswer(r.Id, RunAnswer.Accepted, null, "b", 1, new(1, 1, 1), new(null, null, null), true, 0));
        });

        Assert.Empty(await uploader.FlushAsync());
        // One flush shows both cases: the 400 drops its run and the uploader moves on, while the
        // 503 leaves the good run queued for the next flush.
        Assert.Equal((1, 1), (uploader.Dropped, queue.Count));
        Assert.Single(await uploader.FlushAsync());
        Assert.Equal(0, queue.Count);

        System.IO.File.AppendAllText(File, "not json\n");
        // A line that is not JSON must be counted and must not stop the queue from opening.
        Assert.Equal(1, new RunQueue(File).UnreadableLines);
    }
}
