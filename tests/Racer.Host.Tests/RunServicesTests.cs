/*
 * Checks when a run's services come into being, relative to the building of scenes and to a
 * backend start that is only a task the test settles by hand. Each test makes a Rig, loads scenes
 * or steps frames, and completes that task with a result or an exception. The scene builders
 * append to the rig's list whether the services existed at that moment, so the list gives both the
 * order of builds and the state each one saw.
 */
using Racer.Engine;
using Racer.Server.Hosting;

namespace Racer.Host.Tests;

public class RunServicesTests
{
    // A world with a splash (0) and a further scene (1) whose builds record whether the services existed then.
    private sealed class Rig : IDisposable
    {
        public readonly World World = new();
        /// <summary>
        /// Stays pending until a test calls SetResult or SetException, so the moment the backend is
        /// up is chosen by the test.
        /// </summary>
        public readonly TaskCompletionSource<EmbeddedBackend?> Backend = new();
        public readonly List<(string Scene, bool ServicesMade)> Built = new();
        public readonly RunServices Services;
        private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("racer-services-");

        public Rig()
        {
            Services = new RunServices(World, new LaunchSettings { DataFolder = data.FullName, Reporting = false }, Backend.Task);
            World.Scenes.Registry.Register(0, "Splash", _ => Built.Add(("splash", Services.Created)));
            World.Scenes.Registry.Register(1, "Next", _ => Built.Add(("next", Services.Created)));
            // Scene 0 is left out of the guard, so it can be built while the backend task is still
            // pending.
            Services.GuardScenes(World.Scenes.Registry, except: 0);
        }

        public void Dispose()
        {
            World.Dispose();
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_splash_is_built_without_the_services_and_any_other_scene_waits_for_them()
    {
        using var rig = new Rig();
        rig.World.Scenes.LoadScene(0);
        Assert.Equal([("splash", false)], rig.Built);

        // The backend comes up while the splash shows; the next scene is built after the services, which are made once.
        rig.Backend.SetResult(null);
        rig.World.Scenes.LoadScene(1);
        rig.World.Scenes.LoadScene(0);
        rig.World.Scenes.LoadScene(1);
        // The second splash records true because the services, once made, outlast the change of
        // scene.
        Assert.Equal([("splash", false), ("next", true), ("splash", true), ("next", true)], rig.Built);
        Assert.Single(Racer.Engine.Core.SceneObject.FindObjectsOfType<Racer.Game.Backend.NimbusConnection>(includeInactive: true));
        Assert.False(rig.World.QuitRequested);
    }

    [Fact]
    public void Services_asked_for_on_the_loop_are_made_between_frames_once_the_backend_is_up()
    {
        using var rig = new Rig();
        rig.World.Scenes.LoadScene(0);
        rig.Services.CreateWhenBackendIsUp();
        rig.World.StepFrames(3);
        Assert.False(rig.Services.Created);

        rig.Backend.SetResult(null);
        // Completing the task makes nothing by itself; a later step does, so the loop keeps
        // stepping, for at least five seconds before giving up.
        for (int i = 0; i < 500 && !rig.Services.Created; i++)
        {
            Thread.Sleep(10);
            rig.World.Step(1f / 60f);
        }
        Assert.True(rig.Services.Created);
        Assert.Equal([("splash", false)], rig.Built);
    }

    [Fact]
    public void A_backend_that_fails_to_start_ends_the_run_with_its_error_and_no_scene_is_built_without_services()
    {
        using var rig = new Rig();
        rig.World.Scenes.LoadScene(0);
        rig.Backend.SetException(new IOException("The relay port is taken."));

        rig.World.Scenes.LoadScene(1);
        Assert.Equal([("splash", false)], rig.Built);
        Assert.True(rig.World.QuitRequested);
        // Assert.Throws wants the exact type, so the backend's own exception must come out, not an
        // AggregateException around it.
        var error = Assert.Throws<IOException>(rig.Services.ThrowIfFailed);
        Assert.Equal("The relay port is taken.", error.Message);
    }
}
