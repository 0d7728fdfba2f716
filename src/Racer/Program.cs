using Racer.Engine;

namespace Racer;

public static class Program
{
    public static int Main(string[] args)
    {
        using var world = new World();
        Console.WriteLine("Racer: the engine loop runs headless for now.");
        world.StepFrames(60);
        Console.WriteLine($"Ran {world.Clock.FrameCount} frames.");
        return 0;
    }
}
