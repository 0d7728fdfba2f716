/*
 * Measures what one World.Step costs for different loads. BenchmarkDotNet calls Setup once for
 * each Kind, which fills a new world and steps it 600 frames, then times Frame over and over on
 * that same world, and Cleanup disposes of it. State carries over from frame to frame, so a load
 * must stay constant while it is measured.
 */
using BenchmarkDotNet.Attributes;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Bench.Engine;

/// <summary>One engine frame (1/60 s) of an empty world and of worlds of many active components, in steady state.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    public const int Components = 1_000;
    private const float FrameTime = 1f / 60f;

    public enum Scene { Empty, InputHeld, Updates, BusyPhases, WaitingRoutines }

    private World world = null!;

    [ParamsAllValues]
    public Scene Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        switch (Kind)
        {
            // Nothing releases these inputs, so they are set once here and stay outside the timed
            // code.
            case Scene.InputHeld:
                world.Input.SetButton("Throttle", true);
                world.Input.SetButton("Nitro", true);
                world.Input.SetAxis("Horizontal", 0.5f);
                break;
            case Scene.Updates: Fill<Ticker>(); break;
            case Scene.BusyPhases: Fill<BusyTicker>(); break;
            case Scene.WaitingRoutines: Fill<Waiter>(); break;
        }
        // Starts, list growth: the frames after these are all alike.
        world.StepFrames(600, FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => world.Step(FrameTime);

    private void Fill<T>() where T : Component, new()
    {
        // The root carries no T, so exactly 1,000 components do the work.
        var root = world.Create("Root", _ => { });
        for (int i = 0; i < Components; i++) world.Create("Item", o => o.AddComponent<T>(), root.Transform);
    }
}
