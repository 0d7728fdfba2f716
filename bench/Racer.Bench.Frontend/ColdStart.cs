/*
 * Starts the front end in an uncapped window and takes its times from a hook that runs after each
 * drawn frame. The hook notes the first frame, the first frame of scene 1 (loading) and of scene 2
 * (menu), then times a block of menu frames and quits the world, which ends Run. The report is
 * printed only after that. All stage times come from one clock started on entry, and toMain adds
 * the time the process had already spent.
 */
using System.Diagnostics;
using System.Globalization;
using Racer.Engine.Scenes;
using Racer.Engine.Video;

namespace Racer.Bench.Frontend;

/// <summary>Times the start to the first interactive main-menu frame, then the menu's uncapped frame rate.</summary>
public static class ColdStart
{
    public static int Measure(double toMain, int frames, bool profile)
    {
        var clock = Stopwatch.StartNew();
        using var run = new FrontendRun(Program.Fresh(), Program.Window(fps: 0) with { Profile = profile });
        double setup = clock.Elapsed.TotalSeconds;
        // Minus one means not reached yet, so each moment is recorded only the first time.
        double firstFrame = -1, loadingAt = -1, menuAt = -1;
        int menuFrames = -1;
        var measure = new Stopwatch();
        TimeSpan cpuStart = default, cpu = default;
        run.Host.FrameDrawn += host =>
        {
            double t = clock.Elapsed.TotalSeconds;
            if (firstFrame < 0) firstFrame = t;
            int scene = run.Active.BuildIndex;
            if (scene == 1 && loadingAt < 0) loadingAt = t;
            if (scene == 2 && menuAt < 0)
            {
                menuAt = t;
                menuFrames = 0;
            }
            if (menuFrames >= 0)
            {
                // The first menu frame counts as 1. With 600 frames the timing starts at frame 120
                // and stops at frame 720, which spans exactly 600 frame intervals.
                menuFrames++;
                // The first seconds of the menu settle its layout and the showroom; then the frames are timed.
                if (menuFrames == 120)
                {
                    measure.Start();
                    host.Profile?.Reset();
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                }
                if (menuFrames == 120 + frames)
                {
                    measure.Stop();
                    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
                    run.World.Quit();
                }
            }
        };
        // The menu waits for the player's name on a first run; the popup does not slow it down.
        run.Run();
        // Run can also return before the menu came up, and then there are no stages to report.
        if (menuAt < 0)
        {
            Console.Error.WriteLine("The main menu was never reached.");
            return 1;
        }
        double splash = loadingAt - firstFrame;
        double total = toMain + menuAt;
        Console.WriteLine($"process start to Main:          {Program.Ms(toMain)}");
        Console.WriteLine($"content, locales, scenes:       {Program.Ms(run.ContentSeconds)}");
        Console.WriteLine($"embedded backend:               {Program.Ms(run.BackendSeconds)}");
        Console.WriteLine($"window open to first frame:     {Program.Ms(firstFrame - setup)}");
        Console.WriteLine($"splash (clip {StudioIntro.Length:F0} s):              {Program.Ms(splash)}");
        Console.WriteLine($"loading scene to menu frame:    {Program.Ms(menuAt - loadingAt)}");
        Console.WriteLine($"total to first menu frame:      {Program.Ms(total)}");
        Console.WriteLine($"total without the clip's {StudioIntro.Length:F0} s:   {Program.Ms(total - StudioIntro.Length)}");
        // For example, 600 frames in 5 s give 120.0 frames/s, and 3,000 ms of processor time over
        // them give 5.0 ms per frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main menu, uncapped: {frames / measure.Elapsed.TotalSeconds:F1} frames/s over {frames} frames at 1280x720, processor time {cpu.TotalMilliseconds / frames:F1} ms per frame (all threads)"));
        if (run.Host.Profile is { } p) Console.WriteLine("  " + p);
        return 0;
    }
}
