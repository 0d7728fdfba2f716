using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.Scenes;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>Builds the world from the settings, registers content and scenes, opens the first scene and runs a host.</summary>
public static class GameLauncher
{
    /// <summary>How long quitting waits for the embedded backend to stop before leaving it to the process's end.</summary>
    public static readonly TimeSpan BackendStopLimit = TimeSpan.FromSeconds(0.4);

    public static int Run(LaunchSettings settings)
    {
        // Opened first, so a file that cannot be written stops the start before anything is made.
        using var recording = OpenAudioFile(settings.AudioFile);
        var world = CreateWorld(settings);
        if (recording is not null) AudioSystem.Of(world).Capture = recording.Capture;
        Task<EmbeddedBackend?>? backend = null;
        var backendGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Not disposed: a backend start left behind at the exit may still look at it.
        var quitting = new CancellationTokenSource();
        // A quit signal is handled on the loop's thread, between two frames.
        using var signals = new QuitSignals(() => world.Context.Post(_ => world.Quit(), null));
        try
        {
            var content = GameContent.FindRoot();
            StartTimeline.Mark("world");
            // The locales are read on another thread while the content is checked.
            var locales = Task.Run(() => LocaleCatalog.Load(Path.Combine(content, "locales")));
            GameScenes.Register(world.Scenes.Registry);
            var first = FirstScene(world.Scenes.Registry, settings.Scene);
            StartTimeline.Mark("scenes");
            // A window opens before the content is checked: the check, and then the backend, run beside its
            // creation. Without one (or when a race is asked for, whose car must be checked first) the content is
            // checked before anything starts. Either way a malformed file stops the game before the first scene,
            // and nothing is stored before the race is checked.
            Task contentChecked;
            if (settings.Headless || settings.Mode is not null || settings.Car is not null)
            {
                CheckContent(world, content, settings);
                contentChecked = Task.CompletedTask;
            }
            else contentChecked = Task.Run(() => CheckContent(world, content, settings));
            // The splash needs neither the backend nor the run-long services: in a window it opens at once, the
            // backend starts once its first frame is up, and the services follow (see Begin).
            bool servicesLater = !settings.Headless && first.BuildIndex == SplashScene.BuildIndex && settings.OnlineAutoplay is null && settings.ChallengeAutoplay is null;
            if (!servicesLater) backendGate.TrySetResult();
            backend = Task.WhenAll(contentChecked, backendGate.Task).ContinueWith(
                _ =>
                {
                    contentChecked.GetAwaiter().GetResult();
                    return backendGate.Task.IsCanceled || signals.Received > 0 ? null : BackendStarter.Start(settings, quitting.Token);
                },
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            if (settings.Headless) contentChecked.GetAwaiter().GetResult();
            if (signals.Received > 0) return 0;
            return RunWorld(world, settings, content, first, new StartWork(contentChecked, locales, backend, servicesLater ? backendGate : null));
        }
        finally
        {
            // The world first: its connection closes its socket while the server still listens.
            world.Dispose();
            // A backend that has not started by now never will, and one still starting gives up.
            backendGate.TrySetCanceled();
            quitting.Cancel();
            if (backend is not null) Stop(backend);
        }
    }

    private static AudioFileRecording? OpenAudioFile(string? path)
    {
        if (path is null) return null;
        try { return new AudioFileRecording(path, AudioCapture.ToFile(path)); }
        catch (IOException e) { throw new SettingsException($"--audio-file: {e.Message}"); }
    }

    private static void CheckContent(World world, string content, LaunchSettings settings)
    {
        GameContent.Register(world, content);
        StartTimeline.Mark("content");
        CheckRace(settings);
    }

    private static void Stop(Task<EmbeddedBackend?> starting)
    {
        // The limit covers a start still under way (cancelled by now) as well as the stop.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        EmbeddedBackend? backend;
        try
        {
            if (!starting.Wait(BackendStopLimit))
            {
                Log.Warning($"The embedded backend was still starting after {BackendStopLimit.TotalSeconds:0.#} s; the game exits without waiting.");
                return;
            }
            backend = starting.Result;
        }
        catch (Exception) { return; }
        if (backend is null) return;
        // Every write is its own transaction, so a server cut off at the process's end loses nothing.
        var left = BackendStopLimit - clock.Elapsed;
        if (!backend.DisposeAsync().AsTask().Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            Log.Warning($"The embedded backend did not stop within {BackendStopLimit.TotalSeconds:0.#} s; the game exits without waiting.");
    }

    /// <summary>Refuses a race mode or a car that does not exist, before anything is stored.</summary>
    public static void CheckRace(LaunchSettings settings)
    {
        int cars = VX_PlayerCars.Instance?.cars.Length ?? 0;
        if (settings.Car is { } car && (car < 0 || car >= cars))
            throw new SettingsException($"There is no car {car}: the cars are 0 to {cars - 1}.");
        if (settings.Mode is { } mode && RaceLaunch.Problem(mode, settings.Car ?? 0) is { } problem)
            throw new SettingsException(problem);
    }

    private static int RunWorld(World world, LaunchSettings settings, string content, SceneEntry first, StartWork work)
    {
        var services = new RunServices(world, settings, work.Backend);
        if (settings.Headless)
        {
            Prepare(world, settings, work);
            Begin(world, first, services, servicesLater: false);
            return new HeadlessHost(settings.Window.TargetFrameRate, settings.Window.QuitAfterFrames).Run(world);
        }
        var options = DesktopSettingsBridge.WithStoredChoices(settings.Window with { ContentFolder = content, SceneryLayer = Racer.Kits.Racing.KitLayers.Scenery }, world.Prefs);
        StartTimeline.Mark("options");
        var host = new DesktopHost(options);
        new DesktopSettingsBridge(host, options.ControlsPath ?? Racer.Engine.Raylib.Controls.BindingsFile.DefaultPath).Install(world);
        if (settings.LayoutReport is { } report) new LayoutTour(world, report).Attach(host);
        // The splash is built while the window opens; a scene that needs the services is built once it is open.
        void Start()
        {
            Prepare(world, settings, work);
            Begin(world, first, services, work.BackendGate is not null);
        }
        if (work.BackendGate is not null) host.BesideWindow = _ => Start();
        else host.Opened += _ => Start();
        host.FirstFrameShown += _ => work.BackendGate?.TrySetResult();
        int code = host.Run(world);
        services.ThrowIfFailed();
        return code;
    }

    // What the first scene needs of the content, once its check is done.
    private static void Prepare(World world, LaunchSettings settings, StartWork work)
    {
        work.ContentChecked.GetAwaiter().GetResult();
        var languages = LocalisationService.Of(world);
        languages.Use(work.Locales.GetAwaiter().GetResult());
        languages.ApplyStoredLocale(world.Prefs);
        RaceCars.Install();
        if (settings.Mode is { } mode) RaceLaunch.Configure(mode, settings.Car ?? StoredCar());
        else if (settings.Car is { } car) PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, car);
        Racer.Game.Frontend.FrontendSettings.Configure(settings.ProbeUrl?.ToString(), settings.StoreLink?.ToString());
    }

    // The services are made before the first scene, or (for the splash) on the loop as soon as the backend is up;
    // any other scene is built only once they exist.
    private static void Begin(World world, SceneEntry first, RunServices services, bool servicesLater)
    {
        ReportMenuReady(world);
        if (servicesLater) services.GuardScenes(world.Scenes.Registry, first.BuildIndex);
        else services.Create();
        world.Scenes.LoadScene(first.BuildIndex);
        StartTimeline.Mark("first-scene-loaded");
        if (servicesLater) services.CreateWhenBackendIsUp();
    }

    /// <summary>Logs once how long after the process started the main menu became active (start-up benchmarks read it).</summary>
    private static void ReportMenuReady(World world)
    {
        void Loaded(Scene scene)
        {
            if (scene.BuildIndex != MainMenuScene.BuildIndex) return;
            world.Scenes.SceneLoaded -= Loaded;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Racer.Engine.Diagnostics.Log.Info($"{MenuReadyMessage} {since.TotalMilliseconds:F0} ms after the process started.");
        }
        world.Scenes.SceneLoaded += Loaded;
    }

    public const string MenuReadyMessage = "The main menu is up";

    // A stored car index from an older car list may be out of range; the race then starts with the first car.
    private static int StoredCar()
    {
        int stored = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
        return stored >= 0 && stored < (VX_PlayerCars.Instance?.cars.Length ?? 0) ? stored : 0;
    }

    public static World CreateWorld(LaunchSettings settings)
    {
        var prefsPath = settings.PrefsFile
            ?? (settings.DataFolder is { } data ? Path.Combine(data, "prefs.json") : PreferenceStore.DefaultPath());
        return new World(new WorldOptions
        {
            Prefs = new PreferenceStore(prefsPath),
            Platform = new DesktopAppPlatform(allowOpeningLinks: !settings.Headless,
                installFolder: Path.GetDirectoryName(Path.GetFullPath(prefsPath))),
        });
    }

    /// <summary>The scene named or numbered by <paramref name="wanted"/>; without one, scene 0 or else the lowest registered.</summary>
    public static SceneEntry FirstScene(SceneRegistry registry, string? wanted)
    {
        if (wanted is null)
            return registry.Get(0) ?? registry.All.FirstOrDefault() ?? throw new StartupException("No scene is registered.");
        var entry = int.TryParse(wanted, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? registry.Get(index)
            : registry.Get(wanted) ?? registry.All.FirstOrDefault(e => string.Equals(e.Name, wanted, StringComparison.OrdinalIgnoreCase));
        return entry ?? throw new SettingsException(
            $"There is no scene '{wanted}'. Scenes: {string.Join(", ", registry.All.Select(e => $"{e.BuildIndex} {e.Name}"))}.");
    }
}

/// <summary>The game cannot start; the message says why.</summary>
public sealed class StartupException(string message) : Exception(message);
