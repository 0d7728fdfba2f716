using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// Plays the online flow by itself for automated runs: quick match, ready, start as host, race on the kit's
/// autopilot, optionally leave through the pause menu, press REMATCH after a result, report each result and quit.
/// </summary>
public sealed class OnlineAutoplay : Component
{
    public const string ResultLine = "Online result: ";

    /// <summary>The autopilot's cruising speed in km/h; a faster player pulls ahead.</summary>
    public float cruiseSpeed = 180f;

    /// <summary>Seconds of racing before leaving through the pause menu; negative to race to the end.</summary>
    public float leaveAfter = -1f;

    /// <summary>How many times REMATCH is pressed on the results; each press is one more race if the rival presses too.</summary>
    public int rematches;

    /// <summary>Real seconds from the result (or leaving) to quitting.</summary>
    public float quitDelay = 3f;

    /// <summary>Real seconds before giving up altogether.</summary>
    public float giveUpAfter = 90f;

    private readonly System.Diagnostics.Stopwatch alive = System.Diagnostics.Stopwatch.StartNew();
    private bool matched, readied, started, left;
    private float raced, quitIn = -1f, rematchIn = -1f;
    private RematchButton? pressed;
    private RelayClient? client;

    protected override void Awake() => Object.DontDestroyOnLoad();

    protected override void OnEnable()
    {
        RaceNetwork.PlayerWon += Won;
        VX_LumenHandler.OnConnectionLost += ConnectionLost;
    }

    protected override void OnDisable()
    {
        RaceNetwork.PlayerWon -= Won;
        VX_LumenHandler.OnConnectionLost -= ConnectionLost;
    }

    private void ConnectionLost()
    {
        Log.Info(ResultLine + "lost connection");
        if (quitIn < 0f) quitIn = quitDelay;
    }

    protected override void Update()
    {
        float dt = Racer.Engine.Timing.Time.UnscaledDeltaTime;
        bool tooLong = alive.Elapsed.TotalSeconds > giveUpAfter;
        if (quitIn >= 0f && (quitIn -= dt) < 0f || tooLong)
        {
            if (tooLong) Log.Error(ResultLine + "none (gave up)");
            Racer.Engine.Platform.Application.Quit();
            return;
        }
        if (rematchIn >= 0f && (rematchIn -= dt) < 0f) PressRematch();
        if (pressed.Exists() && pressed!.Now == RematchButton.Standing.RivalLeft)
        {
            Log.Info(ResultLine + "no rematch, the rival left");
            pressed = null;
            quitIn = quitDelay;
        }
        client ??= LumenNetwork.Client;
        if (client is null) return;
        if (VX_GamePlayHandler.Instance is { } race) Race(race, dt);
        else Lobby();
    }

    private void Lobby()
    {
        if (left) return;
        if (!matched && client!.InLobby && VX_LumenLobbyManager.Instance is { } lobby)
        {
            matched = true;
            lobby.QuickMatchingButton();
        }
        if (!client!.InRoom) return;
        if (!readied)
        {
            readied = true;
            VX_LumenLobbyManager.Instance?.ReadyButton();
        }
        if (!started && client.IsMasterClient && client.Room is { Players.Count: 2 } room && room.Players.All(p => p.Ready))
        {
            started = true;
            VX_LumenLobbyManager.Instance?.StartGameButton();
        }
    }

    private void Race(VX_GamePlayHandler race, float dt)
    {
        if (!race.gameStarted || race.player is not { } car) return;
        if (car.GetComponent<AutopilotDriver>() is null)
        {
            var pilot = car.Object.AddComponent<AutopilotDriver>();
            pilot.cruiseSpeed = cruiseSpeed;
            raced = 0f;
            Log.Info($"Online race started; driving at {cruiseSpeed} km/h.");
        }
        raced += dt;
        if ((int)(raced / 5f) != (int)((raced - dt) / 5f)) Log.Info($"Online lead: {race.overtakingDistance:F1} m.");
        if (leaveAfter >= 0f && raced >= leaveAfter && !left)
        {
            left = true;
            Log.Info(ResultLine + "left");
            // The pause menu's main-menu button.
            race.Paused();
            race.MainMenu();
            quitIn = quitDelay;
        }
    }

    private void Won(int viewId)
    {
        bool won = VX_GamePlayHandler.Instance?.player?.lumenView?.ViewId == viewId;
        Log.Info(ResultLine + (won ? "Win!" : "Lose!") + $" (frame {Racer.Engine.Timing.Time.FrameCount})");
        if (rematches > 0 && !left)
        {
            rematches--;
            // Once the results panel is up.
            rematchIn = 2f;
        }
        else if (quitIn < 0f) quitIn = quitDelay;
    }

    // The results panel's button, as the player presses it.
    private void PressRematch()
    {
        pressed = SceneObject.FindObjectOfType<RematchButton>();
        if (pressed?.button?.Click() is true) Log.Info("Online rematch asked.");
        else
        {
            Log.Error(ResultLine + "none (no REMATCH button to press)");
            quitIn = quitDelay;
        }
    }
}
