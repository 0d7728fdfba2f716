using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Localisation;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Racing;
using Racer.Game.Scenes;

namespace Racer;

/// <summary>Builds the world from the settings, registers content and scenes, opens the first scene and runs a host.</summary>
public static class GameLauncher
{
    /// <summary>How long quitting waits for the embedded backend to stop before leaving it to the process's end.</summary>
    public static readonly TimeSpan BackendStopLimit = TimeSpan.FromSeconds(0.4);

    public static int Run(LaunchSettings settings)
    {
        using var world = CreateWorld(settings);
        // The content, the locales and the scenes load on another thread while the window opens, then the backend
        // starts, only once the content is known to be sound (a malformed file stops the game before it starts).
        var content = GameContent.FindRoot();
        var prepared = Task.Run(() => Prepare(world, settings, content));
        var backend = prepared.ContinueWith(_ => BackendStarter.Start(settings), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        try
        {
            if (settings.Headless)
            {
                Begin(world, prepared, backend);
                return new HeadlessHost(settings.Window.TargetFrameRate, settings.Window.QuitAfterFrames).Run(world);
            }
            var host = new DesktopHost(settings.Window with { ContentFolder = content });
            host.Opened += _ => Begin(world, prepared, backend);
            return host.Run(world);
        }
        finally
        {
            // The loading thread is done with the world before it goes; the world before the backend: its
            // connection closes its socket while the server still listens.
            try { prepared.Wait(); }
            catch (AggregateException) { }
            world.Dispose();
            Stop(backend);
        }
    }

    private static void Stop(Task<Racer.Server.Hosting.EmbeddedBackend?> starting)
    {
        Racer.Server.Hosting.EmbeddedBackend? backend;
        try { backend = starting.GetAwaiter().GetResult(); }
        catch (Exception) { return; }
        if (backend is null) return;
        // Every write is its own transaction, so a server cut off at the process's end loses nothing.
        if (!backend.DisposeAsync().AsTask().Wait(BackendStopLimit))
            Log.Warning($"The embedded backend did not stop within {BackendStopLimit.TotalSeconds:0.#} s; the game exits without waiting.");
    }

    // Everything the first scene needs but the window and the backend; returns the first scene's build index.
    private static int Prepare(World world, LaunchSettings settings, string content)
    {
        GameContent.Register(world, content);
        var languages = LocalisationService.Of(world);
        languages.Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        languages.ApplyStoredLocale(world.Prefs);
        GameScenes.Register(world.Scenes.Registry);
        RaceCars.Install();
        if (settings.Mode is { } mode)
        {
            int car = settings.Car ?? PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
            if (RaceLaunch.Problem(mode, car) is { } problem) throw new StartupException(problem);
            RaceLaunch.Configure(mode, car);
        }
        else if (settings.Car is { } car) PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, car);
        return FirstScene(world.Scenes.Registry, settings.Scene).BuildIndex;
    }

    // The run-long services read the backend's address when they are made, so they wait for it to be up.
    private static void Begin(World world, Task<int> prepared, Task<Racer.Server.Hosting.EmbeddedBackend?> backend)
    {
        int firstScene = prepared.GetAwaiter().GetResult();
        backend.GetAwaiter().GetResult();
        GameServices.Create(world);
        world.Scenes.LoadScene(firstScene);
    }

    public static World CreateWorld(LaunchSettings settings)
    {
        var prefsPath = settings.PrefsFile
            ?? (settings.DataFolder is { } data ? Path.Combine(data, "prefs.json") : PreferenceStore.DefaultPath());
        return new World(new WorldOptions
        {
            Prefs = new PreferenceStore(prefsPath),
            Platform = new DesktopAppPlatform(allowOpeningLinks: !settings.Headless),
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
        return entry ?? throw new StartupException(
            $"There is no scene '{wanted}'. Scenes: {string.Join(", ", registry.All.Select(e => $"{e.BuildIndex} {e.Name}"))}.");
    }
}

/// <summary>The game cannot start; the message says why.</summary>
public sealed class StartupException(string message) : Exception(message);
