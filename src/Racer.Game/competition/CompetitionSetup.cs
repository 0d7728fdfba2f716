using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>
/// Sends every recorded run to the backend: queued on disk first, so a run raced offline or whose answer was lost is
/// sent when the backend is back, then flushed at once and every little while. The server's answers arrive on the main
/// thread; the last one is kept for the results panel, and a challenge reward the server decided is paid here.
/// </summary>
public sealed class CompetitionSetup : Component
{
    public const string ObjectName = "Competition";
    public const string QueueFile = "runs.queue";
    public const float SendInterval = 10f;

    /// <summary>The folder that holds the run queue.</summary>
    public string dataFolder = "";

    private RunQueue? queue;
    private RunUploader? uploader;
    private float untilSend = SendInterval;
    private Task? flushing;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public RunAnswer? LastAnswer;
        public Action<RunAnswer>? AnswerReceived;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The server's verdict on the run raced last (null until it arrives).</summary>
    public static RunAnswer? LastAnswer => State.LastAnswer;

    /// <summary>Raised on the main thread for every verdict the server gives.</summary>
    public static event Action<RunAnswer>? AnswerReceived { add => State.AnswerReceived += value; remove => State.AnswerReceived -= value; }

    public int Queued => queue?.Count ?? 0;

    public static CompetitionSetup Create(World world, string dataFolder)
    {
        CompetitionSetup setup = null!;
        var obj = world.Create(ObjectName, o =>
        {
            setup = o.AddComponent<CompetitionSetup>();
            setup.dataFolder = dataFolder;
        });
        obj.DontDestroyOnLoad();
        return setup;
    }

    protected override void Awake()
    {
        queue = new RunQueue(Path.Combine(dataFolder, QueueFile));
        if (queue.UnreadableLines > 0) Log.Warning($"{queue.UnreadableLines} queued runs could not be read and were dropped.");
        uploader = new RunUploader(queue, Send);
    }

    protected override void OnEnable() => RunRecorder.Finished += Recorded;

    protected override void OnDisable() => RunRecorder.Finished -= Recorded;

    protected override void Update()
    {
        untilSend -= World.Clock.UnscaledDeltaTime;
        if (untilSend > 0f) return;
        untilSend = SendInterval;
        if (Queued > 0) _ = SendNow();
    }

    private void Recorded(RunTrace trace, RunClaim claim)
    {
        State.LastAnswer = null;
        var run = new RunSubmission(Guid.NewGuid().ToString("N"), Convert.ToBase64String(trace.Encode()),
            new RunClaimWire(claim.Score, [.. claim.Coins], claim.Experience, claim.NearMisses), ChallengeRace.DayOf(trace));
        queue!.Enqueue(run);
        _ = SendNow();
    }

    /// <summary>Sends what is queued, unless a send is under way or the backend is not connected; completes with the flush.</summary>
    public Task SendNow()
    {
        if (flushing is { IsCompleted: false }) return flushing;
        if (NimbusConnection.instance is not { Session: not null, Client: ICompetitionClient }) return Task.CompletedTask;
        return flushing = FlushAsync();
    }

    private Task<RunAnswer> Send(RunSubmission run, CancellationToken cancellation) =>
        NimbusConnection.instance is { Session: { } s, Client: ICompetitionClient c } ? c.SubmitRunAsync(s, run) : throw new InvalidOperationException("The backend is not connected.");

    private async Task FlushAsync()
    {
        IReadOnlyList<RunAnswer> answers;
        try { answers = await uploader!.FlushAsync(); }
        catch (Exception e)
        {
            Log.Warning($"Sending runs failed: {e.Message}");
            return;
        }
        if (uploader!.LastError is { } error) Log.Info($"Runs wait to be sent ({Queued} queued): {error}");
        foreach (var answer in answers)
        {
            State.LastAnswer = answer;
            if (answer.IsAccepted && answer.RewardCoins > 0) VX_API.AddCurrency(answer.RewardCoins);
            if (!answer.IsAccepted) Log.Warning($"The server did not count run {answer.Id}: {answer.Reason}");
            State.AnswerReceived?.Invoke(answer);
        }
    }
}
