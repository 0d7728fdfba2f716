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
        // The content is checked before anything starts, so a malformed file stops the game at once.
        var content = GameContent.FindRoot();
        GameContent.Register(world, content);
        // The backend starts on another thread while the window opens; the game's services wait for it (see Begin).
        var backend = Task.Run(() => BackendStarter.Start(settings));
        try { return RunWorld(world, settings, content, backend); }
        finally
        {
            // The world first: its connection closes its socket while the server still listens.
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

    private static int RunWorld(World world, LaunchSettings settings, string content, Task<Racer.Server.Hosting.EmbeddedBackend?> backend)
    {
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
        var first = FirstScene(world.Scenes.Registry, settings.Scene).BuildIndex;

        if (settings.Headless)
        {
            Begin(world, first, backend);
            return new HeadlessHost(settings.Window.TargetFrameRate, settings.Window.QuitAfterFrames).Run(world);
        }
        var host = new DesktopHost(settings.Window with { ContentFolder = content });
        host.Opened += _ => Begin(world, first, backend);
        return host.Run(world);
    }

    // The run-long services read the backend's address when they are made, so they wait for it to be up.
    private static void Begin(World world, int firstScene, Task<Racer.Server.Hosting.EmbeddedBackend?> backend)
    {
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
