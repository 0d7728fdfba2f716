/*
 * Checks how reporting starts, when it queues, and what a crash report holds.
 * ReportingStartup.Create begins a dependency check, and its task must be awaited before App is
 * read, because App stays null when the check fails. Tracked events and crash reports share that
 * App's queue, while the report file is written even with reporting off.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Reporting;
using Racer.Game.Rewards;
using Racer.Game.Tests.TestSupport;
using Racer.Services.Reporting;

namespace Racer.Game.Tests.Reporting;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the log, the
/// preferences and the reporting switch are reached through static members.
/// </summary>
[Collection(ProcessWide.Name)]
public class ReportingTests
{
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "racer-reporting-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_dependency_check_runs_off_the_loop_and_logs_why_reporting_is_unavailable()
    {
        var blocked = TempFolder();
        // A plain file at the folder's path makes the folder impossible to create, which brings
        // out the failure the log line must name.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = Log.Capture();
        using var game = new GameTestWorld();
        var setup = ReportingStartup.Create(game.World, blocked, allowed: true);
        game.World.Step(1f / 60f);

        await setup.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(setup.App);
        Assert.True(log.Contains(LogLevel.Error, "Could not resolve all Quill dependencies: UnavailableFolderNotWritable"));
        File.Delete(blocked);
    }

    /// <summary>
    /// Both the launch setting and the player's own choice must allow reporting; either one alone
    /// queues nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public async Task Events_and_crash_reports_are_queued_only_while_reporting_is_on(bool launch, bool player, int queued)
    {
        var folder = TempFolder();
        using var game = new GameTestWorld();
        PrefStore.SetInt(AdsPrefKeys.ReportingEnabled, player ? 1 : 0);
        var setup = ReportingStartup.Create(game.World, folder, allowed: launch);
        game.World.Step(1f / 60f);
        await setup.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        var app = setup.App!;

        app.Track(EventKinds.Purchase, new Dictionary<string, string> { ["coins"] = "100" });
        Assert.Equal(queued, app.Queued);

        Log.Info("the line before the crash");
        string? path;
        // The exception is really thrown, since only then does it carry a stack trace, which is
        // checked below for this class's name.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { path = CrashReporter.Report(e); }

        // The report is always kept on disk; it is queued for the backend only with reporting on.
        var report = CrashReportFile.Read(path!)!;
        Assert.Equal(("boom", typeof(InvalidOperationException).FullName), (report.Message, report.ExceptionType));
        Assert.Contains("ReportingTests", report.Stack);
        Assert.Contains(report.LogLines, l => l.Contains("the line before the crash", StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(report.Version));
        // With reporting on, the queue holds the purchase and the crash report, 1 * 2 = 2; with it
        // off, it stays at 0.
        Assert.Equal(queued * 2, app.Queued);
        // The switch is shared static state, so it is put back to allowed after the rows that
        // launch with it off.
        ReportingSwitch.State.AllowedByLaunch = true;
        Directory.Delete(folder, recursive: true);
    }
}
