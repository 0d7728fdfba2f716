/*
 * Stores the launch switch, creates the reporting object that outlives scene changes, then
 * installs the crash reporter on the same data folder.
 */
using Racer.Engine;
using Racer.Engine.Platform;

namespace Racer.Game.Reporting;

/// <summary>Creates the run-long reporting object and hooks unhandled exceptions to crash reports.</summary>
public static class ReportingStartup
{
    public const string ObjectName = "QuillSetup";

    public static QuillSetup Create(World world, string dataFolder, bool allowed)
    {
        ReportingSwitch.State.AllowedByLaunch = allowed;
        QuillSetup setup = null!;
        var obj = world.Create(ObjectName, o =>
        {
            setup = o.AddComponent<QuillSetup>();
            setup.dataFolder = dataFolder;
        });
        obj.DontDestroyOnLoad();
        var quill = setup;
        // The app is passed as a callback, so its value is read when the callback runs, not at
        // install.
        CrashReporter.Install(dataFolder, Application.Version, () => quill.App);
        return setup;
    }
}
