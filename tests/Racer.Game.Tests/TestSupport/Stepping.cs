using System.Diagnostics;
using Racer.Engine;

namespace Racer.Game.Tests.TestSupport;

/// <summary>
/// What "until" means in every rig: 60 Hz frames are stepped until the condition holds, for at most the given
/// seconds of game time. A rig whose answers come from a peer outside the loop (a real server, the relay) also waits
/// at least as many seconds of real time before it gives up, sleeping a moment between frames, so a peer on a loaded
/// machine still has the time it needs; work of the loop itself (the in-memory backend included) is never waited
/// for in real time.
/// </summary>
public static class Stepping
{
    public const float Frame = 1f / 60f;

    /// <param name="outsidePeer">Whether answers come from outside the loop and need real time.</param>
    /// <param name="eachFrame">Runs before every frame (polling a peer that is not part of the world).</param>
    public static bool Until(World world, Func<bool> condition, float seconds, bool outsidePeer = false, Action? eachFrame = null)
    {
        var wall = Stopwatch.StartNew();
        int gameFrames = (int)MathF.Ceiling(seconds / Frame - 1e-4f);
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= gameFrames && (!outsidePeer || wall.Elapsed.TotalSeconds >= seconds)) return false;
            eachFrame?.Invoke();
            world.Step(Frame);
            if (outsidePeer) Thread.Sleep(1);
        }
        return true;
    }
}
