/*
 * Times a full round trip between two registered scenes: load the one with Objects items, step one
 * frame so that their components run, then load the empty one.
 */
using BenchmarkDotNet.Attributes;
using Racer.Engine;
using Racer.Engine.Diagnostics;

namespace Racer.Bench.Engine;

/// <summary>Building a scene of many objects with its first frame, then replacing it with an empty one.</summary>
[MemoryDiagnoser]
public class SceneSwitchBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private World world = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        world.Scenes.Registry.Register(0, "Empty", _ => { });
        int count = Objects;
        world.Scenes.Registry.Register(1, "Full", w =>
        {
            for (int i = 0; i < count; i++) w.Create("Item", o => o.AddComponent<BusyTicker>());
        });
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "build, first frame, unload")]
    public void Switch()
    {
        world.Scenes.LoadScene(1);
        world.Step(FrameTime);
        // Ending on the empty scene unloads the items within the timed call, so that the next call
        // does not start with them still in place.
        world.Scenes.LoadScene(0);
    }
}
