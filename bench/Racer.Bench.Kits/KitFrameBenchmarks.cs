using BenchmarkDotNet.Attributes;
using Racer.Engine;
using Racer.Engine.Diagnostics;

namespace Racer.Bench.Kits;

/// <summary>One headless race frame of the kits: a road, 30 traffic cars and an autopilot car at 150 km/h.</summary>
[MemoryDiagnoser]
public class KitFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private World world = null!;

    [Params(false, true)]
    public bool TwoWay { get; set; }

    [Params(false, true)]
    public bool Night { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        KitScene.Build(world, TwoWay, Night);
        // The pool fills and the car gets up to speed among the traffic.
        world.StepFrames(600, FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "race frame")]
    public void Frame() => world.Step(FrameTime);
}
