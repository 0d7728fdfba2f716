using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Raylib;
using Racer.Engine.Scenes;
using Racer.Game.Ads;
using Racer.Game.Foundation;
using Racer.Game.Racing;
using Racer.Game.Scenes;

namespace Racer;

/// <summary>Builds the world from the settings, registers content and scenes, opens the first scene and runs a host.</summary>
public static class GameLauncher
{
    public static int Run(LaunchSettings settings)
    {
        using var world = CreateWorld(settings);
        // The content is checked before anything starts, so a malformed file stops the game at once.
        var content = GameContent.FindRoot();
        GameContent.Register(world, content);
        var backend = BackendStarter.Start(settings);
        try { return RunWorld(world, settings, content); }
        finally
        {
            // The world first: its connection closes its socket while the server still listens.
            world.Dispose();
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWorld(World world, LaunchSettings settings, string content)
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
        GameServices.Create(world);
        AdsStartup.Create(world, settings.Ads);
        ReportingStartup.Create(world, settings.DataFolder ?? Path.GetDirectoryName(PreferenceStore.DefaultPath())!, settings.Reporting);
        world.Scenes.LoadScene(FirstScene(world.Scenes.Registry, settings.Scene).BuildIndex);

        if (settings.Headless) return new HeadlessHost(settings.Window.TargetFrameRate, settings.Window.QuitAfterFrames).Run(world);
        return new DesktopHost(settings.Window with { ContentFolder = content }).Run(world);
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
