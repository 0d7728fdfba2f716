using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Scenes;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Rewards;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Game.Reporting;

/// <summary>
/// Starts crash and event reporting: checks (and makes) what it needs on a worker thread and logs the result, then
/// records race ends, purchases and watched videos and sends them to the backend every little while once signed in.
/// The worker thread only stores the handle or writes the log line.
/// </summary>
public sealed class QuillSetup : Component
{
    public const float SendInterval = 15f;

    /// <summary>The folder that holds the reporting queue and the crash reports.</summary>
    public string dataFolder = "";

    private volatile QuillApp? app;
    private volatile QuillApp.BackendTarget? target;
    private BackendClient? client;
    private ConnectionCredentials? clientFor;
    private float untilSend = SendInterval;

    /// <summary>The reporting handle once the check found everything; null before and after a failed check.</summary>
    public QuillApp? App => app;

    /// <summary>The dependency check under way or done.</summary>
    public Task? Check { get; private set; }

    protected override void Start()
    {
        var folder = dataFolder;
        Check = Task.Run(() => QuillApp.CheckAndFix(folder, () => target)).ContinueWith(t =>
        {
            var (status, handle) = t.IsCompletedSuccessfully ? t.Result : (QuillStatus.UnavailableOther, null);
            if (status == QuillStatus.Available)
            {
                app = handle;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Reporting is ready; {0} events wait to be sent.", handle!.Queued));
            }
            else Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Quill dependencies: {0}", status));
        }, TaskScheduler.Default);
    }

    protected override void OnEnable()
    {
        VX_GamePlayHandler.OnPlayerDied += RaceEnded;
        VX_API.OnPlayerCoinsChanged += CoinsChanged;
        TrafficAdsManager.VideoWatched += VideoWatched;
    }

    protected override void OnDisable()
    {
        VX_GamePlayHandler.OnPlayerDied -= RaceEnded;
        VX_API.OnPlayerCoinsChanged -= CoinsChanged;
        TrafficAdsManager.VideoWatched -= VideoWatched;
    }

    protected override void OnDestroy()
    {
        client?.Dispose();
        client = null;
    }

    protected override void Update()
    {
        target = CurrentTarget();
        if (app is { } handle) handle.Allowed = ReportingSwitch.Enabled;
        untilSend -= World.Clock.UnscaledDeltaTime;
        if (untilSend > 0f) return;
        untilSend = SendInterval;
        _ = app?.FlushAsync();
    }

    /// <summary>Sends what is queued now (the settings screen, a test).</summary>
    public Task<int> SendNow()
    {
        target = CurrentTarget();
        return app?.FlushAsync() ?? Task.FromResult(0);
    }

    private QuillApp.BackendTarget? CurrentTarget()
    {
        var connection = NimbusConnection.instance;
        if (connection?.Session is not { } session) return null;
        var c = connection.credentials;
        if (client is null || !ReferenceEquals(clientFor, c))
        {
            client?.Dispose();
            client = new BackendClient(c.Scheme, c.ChosenHost, c.Port, c.ServerKey);
            clientFor = c;
        }
        return target is { } t && ReferenceEquals(t.Session, session) && ReferenceEquals(t.Client, client) ? t : new QuillApp.BackendTarget(client, session);
    }

    private void RaceEnded(VX_PlayerHandler player, int[] scores)
    {
        int coins = 0;
        foreach (var s in scores) coins += s;
        app?.Track(EventKinds.RaceEnd, new Dictionary<string, string>
        {
            ["mode"] = Text(Racer.Engine.Prefs.PrefStore.GetInt(PrefKeys.SelectedModeIndex)),
            ["map"] = SceneManager.ActiveScene.Name,
            ["distance_km"] = player.distance.ToString("F3", CultureInfo.InvariantCulture),
            ["coins"] = Text(coins),
            ["career"] = RaceSetup.CareerRace ? "1" : "0",
            ["online"] = RaceSetup.Multiplayer ? "1" : "0",
        });
    }

    private void CoinsChanged(int delta)
    {
        if (delta >= 0) return;
        app?.Track(EventKinds.Purchase, new Dictionary<string, string>
        {
            ["coins"] = Text(-delta),
            ["scene"] = SceneManager.ActiveScene.Name,
        });
    }

    private void VideoWatched(RewardKind kind, bool completed) =>
        app?.Track(EventKinds.VideoWatched, new Dictionary<string, string>
        {
            ["reward"] = kind.ToString(),
            ["completed"] = completed ? "1" : "0",
        });

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
