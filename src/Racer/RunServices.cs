using System.Runtime.ExceptionServices;
using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Game.Reporting;
using Racer.Game.Rewards;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>
/// Makes the objects that live for the whole run (services, ads, reporting, the online autoplay) once the backend
/// is up, since they read its address when they are made. Made at most once: either at once, or on the loop when
/// the backend is up, and in any case before a scene that may use them is built.
/// </summary>
internal sealed class RunServices(World world, LaunchSettings settings, Task<EmbeddedBackend?> backend)
{
    private bool created;
    private ExceptionDispatchInfo? failure;

    public bool Created => created;

    /// <summary>Waits for the backend, then makes the objects (once).</summary>
    public void Create()
    {
        if (created) return;
        created = true;
        backend.GetAwaiter().GetResult();
        StartTimeline.Mark("backend-joined");
        GameServices.Create(world);
        AdsStartup.Create(world, settings.Ads);
        var dataFolder = settings.DataFolder ?? Path.GetDirectoryName(PreferenceStore.DefaultPath())!;
        ReportingStartup.Create(world, dataFolder, settings.Reporting);
        Racer.Game.Competition.CompetitionSetup.Create(world, dataFolder);
        if (settings.ChallengeAutoplay is { } challengeSpeed)
            world.Create("Challenge Autoplay", o =>
            {
                var autoplay = o.AddComponent<Racer.Game.Competition.ChallengeAutoplay>();
                autoplay.cruiseSpeed = challengeSpeed;
                autoplay.withGhost = settings.ChallengeGhost;
            });
        if (settings.OnlineAutoplay is { } speed)
            world.Create("Online Autoplay", o =>
            {
                var autoplay = o.AddComponent<Racer.Game.Online.OnlineAutoplay>();
                autoplay.cruiseSpeed = speed;
                autoplay.leaveAfter = settings.OnlineLeaveAfter ?? -1;
                autoplay.rematches = settings.OnlineRematches;
                // In a window the race-end panel stays up long enough to be seen.
                autoplay.quitDelay = settings.Headless ? 3f : 10f;
            });
    }

    /// <summary>
    /// Makes the objects on the loop's thread, between the updates of a frame, once the backend is up. A backend
    /// that fails to start ends the run, and <see cref="ThrowIfFailed"/> then gives its error.
    /// </summary>
    public void CreateWhenBackendIsUp() =>
        backend.ContinueWith(_ => world.Context.Post(_ => CreateOrQuit(), null), TaskScheduler.Default);

    /// <summary>Every scene but <paramref name="except"/> makes the objects first, so none is built without them.</summary>
    public void GuardScenes(SceneRegistry registry, int except)
    {
        foreach (var entry in registry.All.ToList())
        {
            if (entry.BuildIndex == except) continue;
            var build = entry.Build;
            registry.Register(entry.BuildIndex, entry.Name, w =>
            {
                // Without them (the backend failed) the run is ending: the scene stays empty.
                if (CreateOrQuit()) build(w);
            });
        }
    }

    /// <summary>Throws the backend's start error when the run ended for it.</summary>
    public void ThrowIfFailed() => failure?.Throw();

    private bool CreateOrQuit()
    {
        if (created) return failure is null;
        try
        {
            Create();
            return true;
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
            world.Quit();
            return false;
        }
    }
}
