using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.Timing;
using Racer.Kits.Racing;
using Racer.Game.Foundation;

namespace Racer.Game.Race;

/// <summary>
/// Runs one race in a race scene: spawns the player car, counts down, starts the race, raises the race's
/// events, picks the mode, keeps the best scores, fades the audio in, measures the online lead, and leaves or
/// restarts the race.
/// </summary>
public sealed partial class VX_GamePlayHandler : Component
{
    public enum DayOrNight { Day, Night }

    public enum Mode { OneWay, TwoWay, TimeAttack, Bomb, Multiplayer }

    /// <summary>Build index of the main menu, where a race returns to.</summary>
    public const int MainMenuScene = 2;

    /// <summary>Seconds from the start of the countdown to the start of the race.</summary>
    public const float CountdownSeconds = 4f;

    public DayOrNight dayOrNight;
    public Mode mode;
    public Transform? spawnLocation;
    public VX_PlayerHandler? player;
    public VX_PlayerHandler? player2;
    public SceneObject? carrierMissionsController;
    public SceneObject? missionFirstInfoOnGame;
    public SceneObject? missionSecondInfoOnGame;
    public SceneObject? comboObject;
    public SceneObject? highSpeedObject;
    public float overtakingDistance;
    public float maxDistance = 100f;
    public int selectedCarIndex;
    public int selectedModeIndex;
    public bool gameStarted;
    public bool paused;

    /// <summary>The local race is over: the results own the screen and the pause key does nothing more.</summary>
    public bool raceEnded;
    public float minimumSpeed = 20f;
    public AudioSource? gameplaySoundtrack;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public Action? OnCountDownStarted;
        public Action? OnRaceStarted;
        public Action<VX_PlayerHandler>? OnPlayerSpawned;
        public Action<VX_PlayerHandler, int[]>? OnPlayerDied;
        public Action? OnPaused;
        public Action? OnResumed;
        public VX_GamePlayHandler? Instance;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static event Action? OnCountDownStarted { add => State.OnCountDownStarted += value; remove => State.OnCountDownStarted -= value; }
    public static event Action? OnRaceStarted { add => State.OnRaceStarted += value; remove => State.OnRaceStarted -= value; }
    public static event Action<VX_PlayerHandler>? OnPlayerSpawned { add => State.OnPlayerSpawned += value; remove => State.OnPlayerSpawned -= value; }
    public static event Action<VX_PlayerHandler, int[]>? OnPlayerDied { add => State.OnPlayerDied += value; remove => State.OnPlayerDied -= value; }
    public static event Action? OnPaused { add => State.OnPaused += value; remove => State.OnPaused -= value; }
    public static event Action? OnResumed { add => State.OnResumed += value; remove => State.OnResumed -= value; }

    /// <summary>The scene's race controller, or none outside race scenes.</summary>
    public static VX_GamePlayHandler? Instance => State.Instance;

    /// <summary>The career evaluator riding along in a career race, if the scene has one.</summary>
    public ICareerRace? CareerRace => carrierMissionsController?.GetComponent<ICareerRace>();

    protected override void Awake()
    {
        State.Instance = this;
        Time.TimeScale = 1f;
        AudioListener.Volume = 0f;
        AudioListener.Pause = false;
        gameStarted = false;
        StartMusic();

        selectedCarIndex = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
        selectedModeIndex = PrefStore.GetInt(PrefKeys.SelectedModeIndex);
        if (selectedModeIndex == GameModes.Multiplayer || GameModes.Find(selectedModeIndex) is not null) mode = (Mode)selectedModeIndex;

        if (RaceSetup.Multiplayer) PrepareOnlineRace();
    }

    protected override void OnEnable() => CheckGameModeDecide();

    protected override void Start()
    {
        if (abandoned)
        {
            SceneManager.LoadScene(0);
            return;
        }
        SpawnCar();
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 0) StartRoutine(StartRaceDelayed());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) State.Instance = null;
    }

    protected override void Update()
    {
        FadeAudioIn();
        if (GameInputPause() && !PauseMenuTookKey()) Paused();
        if (RaceSetup.Multiplayer) CheckNetworkPlayers();
    }

    // The pause key backs out of the pause menu's options page instead of resuming the race.
    private static bool PauseMenuTookKey() => SceneObject.FindObjectOfType<VX_UIOptionsHandler>() is { } menu && menu.BackOutOfOptions();

    private static bool GameInputPause() => Racer.Engine.Input.GameInput.GetButtonDown(Racer.Engine.Input.InputNames.Pause);

    private void StartMusic()
    {
        var clips = VX_VeloraProperties.Instance.gameplayClips;
        if (clips.Length == 0) return;
        var clip = clips[Random.Shared.Next(clips.Length)];
        gameplaySoundtrack = VX_CreateAudioSource.NewAudioSource(Object, "GamePlay Soundtrack", 0f, 0f, 0.35f, clip, true, true, false);
        gameplaySoundtrack.Volume = PrefStore.GetFloat(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault);
        gameplaySoundtrack.IgnoreListenerPause = true;
        gameplaySoundtrack.IsMusic = true;
    }

    private void FadeAudioIn()
    {
        if (AudioListener.Volume >= 1f || paused || Time.TimeSinceSceneLoad <= 0.5f) return;
        float target = PrefStore.GetFloat(PrefKeys.MasterVolume, PrefKeys.MasterVolumeDefault);
        AudioListener.Volume = Racer.Engine.Numbers.GameMath.MoveTowards(AudioListener.Volume, target, Time.DeltaTime);
    }

    /// <summary>Shows the career mission texts in a career race and hides them otherwise.</summary>
    public void CheckGameModeDecide()
    {
        if (!RaceSetup.CareerRace)
        {
            carrierMissionsController?.SetActive(false);
            missionFirstInfoOnGame?.SetActive(false);
            missionSecondInfoOnGame?.SetActive(false);
            return;
        }
        carrierMissionsController?.SetActive(true);
        missionFirstInfoOnGame?.SetActive(true);
        int phase = RaceSetup.CareerPhase;
        if (phase is 1 or 3 or 6 or 8 or 12 or 17 or 19) missionSecondInfoOnGame?.SetActive(true);
        if (phase is 14 or 17 or 19 or 20) missionFirstInfoOnGame?.SetActive(false);
    }

    /// <summary>Toggles the pause and tells the listeners.</summary>
    public void Paused()
    {
        // Over the results there is nothing to pause.
        if (raceEnded && !paused) return;
        paused = !paused;
        if (paused) State.OnPaused?.Invoke();
        else State.OnResumed?.Invoke();
    }

    /// <summary>Leaves the race for the main menu (through the room in an online race).</summary>
    public void MainMenu()
    {
        if (PrefStore.GetInt(PrefKeys.Multiplayer) != 0)
        {
            // Walking out of a race under way loses it: the relay gives the rival the win, and the verdict it
            // sends this client too finds the race already over, so it pays nothing.
            if (gameStarted && player is { crashed: false } leaver)
            {
                leaver.Forfeit();
                Platform.RaceProfile.Current?.UpdateDistance(leaver.distance);
            }
            Platform.RaceNetwork.Current?.LeaveRoom();
            return;
        }
        PayLeaver();
        LeaveFrozenState();
        SceneManager.LoadScene(MainMenuScene);
    }

    /// <summary>Reloads the race scene; an online race cannot be restarted.</summary>
    public void RestartGame()
    {
        if (PrefStore.GetInt(PrefKeys.Multiplayer) == 1) return;
        PayLeaver();
        LeaveFrozenState();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    // A single-player race left before its end keeps what it had earned (the pause menu's confirm says how much).
    private void PayLeaver()
    {
        if (gameStarted && player is { crashed: false } leaver) leaver.LeaveRace();
    }

    // A race left from the pause menu must not leave the next scene frozen and silent.
    private static void LeaveFrozenState()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }

    /// <summary>Ends the local race: listeners learn the amounts, the best score is kept a second later.</summary>
    public void CrashedPlayer(VX_PlayerHandler crashedPlayer, int[] amounts)
    {
        gameStarted = false;
        raceEnded = true;
        State.OnPlayerDied?.Invoke(crashedPlayer, amounts);
        StartRoutine(FinishRaceDelayed(1f));
    }

    public System.Collections.IEnumerator FinishRaceDelayed(float seconds)
    {
        yield return new Racer.Engine.Routines.WaitForSecondsRealtime(seconds);
        FinishRace();
    }

    /// <summary>Keeps the mode's best score when this race beat it.</summary>
    public void FinishRace()
    {
        // Every single-player mode keeps its best score; online races keep none.
        if (GameModes.Find((int)mode) is not { } played || player is null) return;
        string key = played.BestScoreKey;
        int reached = (int)player.score;
        if (PrefStore.GetInt(key) < reached) PrefStore.SetInt(key, reached);
    }
}
