/*
 * Plays one daily challenge race unattended and ends the application afterwards. Update drives it:
 * in the menu it waits for a card that has a loaded challenge and launches it once through Start,
 * and once a race handler exists it hands each frame to Race. Race puts the autopilot in the car
 * and ends the run when its time is up. The server's answer arrives through the AnswerReceived
 * event, is logged, and starts the short countdown to quitting.
 */
using Racer.Game.Foundation;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>
/// Races the day's challenge by itself for automated runs: from the main menu's card, on the kit's autopilot for a set
/// time (optionally against the ghost of the best other run on the challenge's board), then reports the server's
/// verdict and quits.
/// </summary>
public sealed class ChallengeAutoplay : Component
{
    public const string ResultLine = "Challenge result: ";

    /// <summary>
    /// Passed to the autopilot as its cruise speed, in km/h.
    /// </summary>
    public float cruiseSpeed = 160f;

    /// <summary>Seconds of racing before the race is ended.</summary>
    public float raceSeconds = 20f;

    /// <summary>Race the best other run on the challenge's board as a ghost.</summary>
    public bool withGhost;

    /// <summary>Real seconds before giving up altogether.</summary>
    public float giveUpAfter = 120f;

    /// <summary>
    /// Wall-clock time since this component was constructed, so the give-up limit also covers
    /// waiting in the menu and loading.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch alive = System.Diagnostics.Stopwatch.StartNew();
    private bool starting, ended;
    /// <summary>
    /// Seconds raced so far, and seconds until quitting; a negative quitIn means no quit is
    /// scheduled.
    /// </summary>
    private float raced, quitIn = -1f;

    /// <summary>
    /// The component starts in the menu and must outlive the load of the race scene to drive the
    /// car there.
    /// </summary>
    protected override void Awake() => Object.DontDestroyOnLoad();

    protected override void OnEnable() => CompetitionSetup.AnswerReceived += Answered;

    protected override void OnDisable() => CompetitionSetup.AnswerReceived -= Answered;

    protected override void Update()
    {
        float dt = Racer.Engine.Timing.Time.UnscaledDeltaTime;
        bool tooLong = alive.Elapsed.TotalSeconds > giveUpAfter;
        // The countdown runs only from zero up, so the initial -1 never triggers it; the 2 set by
        // Answered quits on the frame that takes it below zero.
        if (quitIn >= 0f && (quitIn -= dt) < 0f || tooLong)
        {
            if (tooLong) Log.Error(ResultLine + "none (gave up)");
            Racer.Engine.Platform.Application.Quit();
            return;
        }
        if (VX_GamePlayHandler.Instance is { } race) Race(race, dt);
        else if (!starting && SceneObject.FindObjectOfType<ChallengeCard>() is { Challenge: { } challenge } card) _ = Start(card, challenge);
    }

    private async Task Start(ChallengeCard card, DailyChallengeWire challenge)
    {
        // Set before the first await, because Update runs again while the requests are pending and
        // would launch a second time.
        starting = true;
        (RunTrace, string)? ghost = null;
        if (withGhost && NimbusConnection.instance is { Session: { } session, Client: ICompetitionClient client })
        {
            var board = await client.GetLeaderboardAsync(session, challenge.Board, CompetitionRoutes.Daily, 10);
            // The player's own runs are skipped; with no other record the race goes ahead without
            // a ghost.
            if (board.Records.FirstOrDefault(r => r.UserId != session.UserId) is { } best)
                ghost = (RunTrace.Decode(await client.GetRunTraceAsync(session, best.RunId)), best.Username);
            Log.Info(ghost is { } g ? $"Racing the ghost of {g.Item2}." : "No ghost to race on the challenge's board.");
        }
        card.Race();
        if (ghost is { } chosen) GhostRace.Attach(chosen.Item1, chosen.Item2);
    }

    private void Race(VX_GamePlayHandler race, float dt)
    {
        // Loading and the time before the start are not counted towards raceSeconds.
        if (!race.gameStarted || race.player is not { } car || ended) return;
        // The missing driver marks the first racing frame, so the setup and its log line happen
        // once per car.
        if (car.GetComponent<AutopilotDriver>() is null)
        {
            var pilot = car.Object.AddComponent<AutopilotDriver>();
            pilot.cruiseSpeed = cruiseSpeed;
            pilot.twoWay = GameModes.RulesOf((int)race.mode).TwoWayTraffic;
            Log.Info($"Challenge race started on {race.mode}; driving at {cruiseSpeed} km/h.");
        }
        raced += dt;
        if (raced < raceSeconds) return;
        if (SceneObject.FindObjectOfType<Ghost>() is { } ghost) Log.Info($"Ghost gap: {ghost.Gap:F0} m.");
        // Set before GameOver so that later frames, while the answer is awaited, do not end the
        // race again.
        ended = true;
        car.GameOver();
    }

    private void Answered(RunAnswer answer)
    {
        Log.Info(ResultLine + (answer.IsAccepted
            ? $"accepted, board {answer.Board}, rank {answer.Ranks.Daily}, score {answer.Score}, reward {answer.RewardCoins}"
            : $"rejected: {answer.Reason}"));
        quitIn = 2f;
    }
}
