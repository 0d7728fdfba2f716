using Racer.Engine.Diagnostics;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Game.Reporting;

/// <summary>
/// The reporting handle: queues game events on disk and sends them in batches to the backend with the game's session.
/// Nothing is queued or sent while reporting is switched off.
/// </summary>
public sealed class QuillApp
{
    public const string FolderName = "reporting";
    public const string QueueFile = "events.jsonl";
    public const string CrashFolder = "crashes";

    private readonly EventQueue queue;
    private readonly EventUploader uploader;
    private readonly Func<BackendTarget?> target;
    private Task<int>? flushing;
    private volatile bool allowed = true;

    private QuillApp(string dataFolder, EventQueue queue, Func<BackendTarget?> target)
    {
        DataFolder = dataFolder;
        this.queue = queue;
        this.target = target;
        uploader = new EventUploader(queue, SendAsync);
    }

    public string DataFolder { get; }

    /// <summary>The reporting switch as the loop last saw it; a send under way stops at its next batch once it is off.</summary>
    public bool Allowed { get => allowed; set => allowed = value; }
    public int Queued => queue.Count;
    public EventUploader Uploader => uploader;

    /// <summary>Where events go: a client of the backend and the player's session; null while not signed in.</summary>
    public sealed record BackendTarget(BackendClient Client, BackendSession Session);

    /// <summary>
    /// Makes the reporting folder (and moves a damaged queue aside) and opens the handle; the status says why not.
    /// Runs on any thread.
    /// </summary>
    public static (QuillStatus Status, QuillApp? App) CheckAndFix(string dataFolder, Func<BackendTarget?> target)
    {
        try
        {
            var folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            var queue = new EventQueue(Path.Combine(folder, QueueFile));
            if (queue.UnreadableLines > 0) Log.Warning($"Dropped {queue.UnreadableLines} unreadable queued events.");
            return (QuillStatus.Available, new QuillApp(dataFolder, queue, target));
        }
        catch (UnauthorizedAccessException) { return (QuillStatus.UnavailableFolderNotWritable, null); }
        catch (IOException) { return (QuillStatus.UnavailableFolderNotWritable, null); }
        catch (System.Text.Json.JsonException) { return (QuillStatus.UnavailableQueueDamaged, null); }
    }

    /// <summary>Queues an event when reporting is on.</summary>
    public void Track(string kind, IReadOnlyDictionary<string, string> data)
    {
        if (!ReportingSwitch.Enabled) return;
        try { queue.Enqueue(ReportEvent.Create(kind, DateTimeOffset.UtcNow, data)); }
        catch (IOException e) { Log.Warning("A game event could not be queued: " + e.Message); }
    }

    /// <summary>Starts sending what is queued unless a send is under way, reporting is off or nobody is signed in.</summary>
    public Task<int> FlushAsync()
    {
        if (!ReportingSwitch.Enabled || queue.Count == 0 || target() is null) return Task.FromResult(0);
        if (flushing is { IsCompleted: false } running) return running;
        return flushing = Task.Run(() => uploader.FlushAsync());
    }

    /// <summary>Writes the report into the data folder and, with reporting on, queues it for upload and tries to send it at once.</summary>
    public static string WriteCrash(string dataFolder, CrashReport report, QuillApp? app, TimeSpan uploadWait)
    {
        var path = CrashReportFile.Write(Path.Combine(dataFolder, CrashFolder), report);
        if (!ReportingSwitch.Enabled) return path;
        var q = app?.queue ?? new EventQueue(Path.Combine(dataFolder, FolderName, QueueFile));
        q.Enqueue(report.ToEvent());
        if (app is not null)
        {
            try { app.FlushAsync().Wait(uploadWait); }
            catch (AggregateException) { /* the report stays queued for the next start */ }
        }
        return path;
    }

    private async Task<EventAck> SendAsync(EventBatch batch, CancellationToken cancellation)
    {
        if (!allowed) throw new InvalidOperationException("Reporting was switched off.");
        var to = target() ?? throw new InvalidOperationException("Not signed in to the backend.");
        return await to.Client.SendEventsAsync(to.Session, batch, cancellation).ConfigureAwait(false);
    }
}
