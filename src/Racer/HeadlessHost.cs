using System.Diagnostics;
using Racer.Engine;

namespace Racer;

/// <summary>Runs a world without a window, in real time at the target frame rate (servers, soak runs, CI).</summary>
public sealed class HeadlessHost(int targetFrameRate, int quitAfterFrames)
{
    public int Run(World world)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        double frameSeconds = targetFrameRate > 0 ? 1.0 / targetFrameRate : 0;
        int frames = 0;
        try
        {
            while (!world.QuitRequested && (quitAfterFrames <= 0 || frames < quitAfterFrames))
            {
                double now = clock.Elapsed.TotalSeconds;
                world.Step((float)(now - last));
                last = now;
                frames++;
                // The host, not the game, waits out the rest of the frame.
                double spare = frameSeconds - (clock.Elapsed.TotalSeconds - now);
                if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }
        finally { world.Quit(); }
        return 0;
    }
}
