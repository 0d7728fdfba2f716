using System.Collections;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.Routines;
using Racer.Engine.Scenes;
using Racer.Engine.Timing;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>
/// The gate every front-end scene change goes through: loads <see cref="screenTag"/> in the background behind a
/// bar and a percent label, and lets it become active once it is 90 % loaded and the profile has loaded (on the
/// app's first load also once the showroom car is chosen and no update is required). Probes connectivity once a
/// second while it shows.
/// </summary>
internal sealed class VX_LoadingScene : Component
{
    /// <summary>The build index of this scene.</summary>
    public const int BuildIndex = 1;

    /// <summary>The build index of the main menu.</summary>
    public const int MainMenuIndex = 2;

    /// <summary>Milliseconds before the showroom car is chosen.</summary>
    public const int CarTemplateDelayMs = 950;

    public Text? loading;
    public Text? loadingPercent;
    public Slider? sceneBar;
    public SceneObject? lostConnection;

    /// <summary>Raised when a probe fails during the first load.</summary>
    public event Action? onConnectionLost;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public int screenTag;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The build index the next loading scene loads.</summary>
    public static int screenTag => State.screenTag;

    public bool loadingFlag;
    private bool _loadBarAvailable = true;
    private bool _setupComplete;
    private bool carChosen;
    private Task? retry;

    /// <summary>Shows the update panel and holds the menu back while the app is too old.</summary>
    public ForceUpdateController? forceUpdate;

    /// <summary>Result of the last connectivity probe.</summary>
    public bool IsConneted { get; private set; }

    /// <summary>Whether the first-run setup ran in this scene.</summary>
    public bool SetupComplete => _setupComplete;

    /// <summary>The displayed progress, 0 to 1.</summary>
    public float DisplayedProgress { get; private set; }

    /// <summary>Loads a scene through the loading scene.</summary>
    public static void LoadThroughGate(int buildIndex)
    {
        State.screenTag = buildIndex;
        SceneManager.LoadScene(BuildIndex);
    }

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    // Withdrawn when the scene goes, so listeners do not pile up across loads.
    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => SetLanguageOnLoad();

    protected override void Start()
    {
        SettingsController.ApplyStoredEffectsVolume();
        if (screenTag == MainMenuIndex)
        {
            DefaultCarSetup();
            _ = LoadCarTemplate();
        }
        else carChosen = true;
        if (sceneBar is not null) sceneBar.Interactable = false;
    }

    protected override void Update()
    {
        if (loadingFlag) return;
        loadingFlag = true;
        StartRoutine(Load(screenTag));
        StartRoutine(Connectivity());
    }

    /// <summary>First-run vehicle and map defaults.</summary>
    public void DefaultCarSetup()
    {
        FirstRunDefaults.Apply();
        _setupComplete = true;
    }

    /// <summary>Chooses the showroom car from the stored car index after a short delay.</summary>
    public async Task LoadCarTemplate()
    {
        try
        {
            await World.Delay(CarTemplateDelayMs / 1000f, realTime: true);
            if (Object.IsDestroyed) return;
            VX_MainMenuHandler.State.carTemplate = VX_MainMenuHandler.TemplateOf(PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
        }
        catch (Exception e)
        {
            Log.Exception(e, "The showroom car could not be chosen");
        }
        finally
        {
            carChosen = true;
        }
    }

    public void StartAction() => SetLanguageOnLoad();

    public void SetLanguage() => SetLanguageOnLoad();

    public static void SetLanguageOnLoad() => VX_MainMenuHandler.SetLanguageOnLoad();

    /// <summary>Connects to the backend again, unless an attempt is already running; hides the lost-connection panel.</summary>
    public void RetryConnection()
    {
        var connection = NimbusConnection.instance;
        if (connection is null) return;
        if (!connection.IsConnecting && retry is not { IsCompleted: false }) retry = connection.RestartConnection();
        lostConnection?.SetActive(false);
    }

    private IEnumerator Load(int target)
    {
        if (sceneBar is not null) sceneBar.Value = 0f;
        SceneLoadOperation operation;
        try { operation = SceneManager.LoadSceneAsync(target); }
        catch (ArgumentException e)
        {
            Log.Error($"The loading scene has nothing to load: {e.Message} Going to the main menu.");
            operation = SceneManager.LoadSceneAsync(MainMenuIndex);
        }
        operation.AllowSceneActivation = false;
        float p = 0f;
        while (!operation.IsDone)
        {
            p = MoveTowards(p, operation.Progress, Time.UnscaledDeltaTime);
            DisplayedProgress = p;
            int percent = (int)(p * 100f);
            if (_loadBarAvailable)
            {
                loadingPercent?.SetValue(PercentText(percent));
                if (sceneBar is not null) sceneBar.Value = percent;
            }
            if (p >= 0.9f && MayActivate())
            {
                loadingPercent?.SetValue("100%");
                if (sceneBar is not null) sceneBar.Value = 100f;
                operation.AllowSceneActivation = true;
            }
            if (screenTag == MainMenuIndex && sceneBar is { Value: >= 20f and <= 80f }) yield return new WaitForSeconds(0.01f);
            else yield return null;
        }
    }

    private bool MayActivate()
    {
        if (!RacerPlayerData.isNimbusLoaded || !carChosen) return false;
        if (forceUpdate is not null && forceUpdate.MustUpdate())
        {
            forceUpdate.ForceUpdatePopUp?.SetActive(true);
            return false;
        }
        return true;
    }

    private IEnumerator Connectivity()
    {
        while (true)
        {
            var probe = ConnectivityProbe.Check();
            yield return probe;
            bool ok = probe.IsCompletedSuccessfully && probe.Result;
            IsConneted = ok;
            _loadBarAvailable = ok;
            if (!ok && screenTag == MainMenuIndex)
            {
                lostConnection?.SetActive(true);
                onConnectionLost?.Invoke();
            }
            yield return new WaitForSecondsRealtime(ConnectivityProbe.Pause);
        }
    }

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + MathF.Sign(target - current) * maxStep;

    private static string PercentText(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
