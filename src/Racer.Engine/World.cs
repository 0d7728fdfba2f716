using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Input;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Engine.Resources;
using Racer.Engine.Routines;
using Racer.Engine.Scenes;
using Racer.Engine.Timing;

namespace Racer.Engine;

/// <summary>
/// Owns every object, component, routine and service of the running game and advances them with
/// <see cref="Step"/>. The host calls it in real time; a test calls it with fixed frame times.
/// </summary>
public sealed partial class World : IDisposable
{
    // The current world follows the code that made or stepped it (its thread and what it awaits or starts), so
    // several worlds can run side by side, one per test. Code that never ran under a world (a thread started
    // before it) still finds it while it is the only one alive.
    private static readonly AsyncLocal<World?> flowCurrent = new();
    private static World? onlyAlive;
    private static int alive;

    private readonly List<SceneObject> objects = new();
    private readonly ComponentList updaters = new(FrameHooks.Update);
    private readonly ComponentList fixedUpdaters = new(FrameHooks.FixedUpdate);
    private readonly ComponentList lateUpdaters = new(FrameHooks.LateUpdate);
    private readonly List<Component> pendingStarts = new();
    private readonly Queue<SceneObject> destroyQueue = new();   // torn down in the order destroyed
    private readonly Queue<Component> destroyComponentQueue = new();
    private readonly List<(SceneObject Obj, double Due)> delayedDestroys = new();
    private readonly List<Component> buildPending = new();
    private readonly List<IEngineSystem> systems = new();
    // What the frame walks: a copy, so a system made during a click or a tween's end joins from the next pass
    // instead of breaking the walk under way.
    private IEngineSystem[] systemWalk = Array.Empty<IEngineSystem>();
    private int buildDepth;
    private bool sweepObjects;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        Clock = new Clock();
        Prefs = options?.Prefs ?? new PreferenceStore();
        Platform = options?.Platform ?? new DesktopAppPlatform(allowOpeningLinks: false);
        Routines = new RoutineScheduler(Clock);
        Context = new LoopSynchronizationContext();
        Delays = new LoopDelays(Clock);
        Scenes = new SceneDirector(this);
        flowCurrent.Value = this;
        lock (flowCurrent)
        {
            onlyAlive = ++alive == 1 ? this : null;
        }
    }

    /// <summary>The world that game code runs in.</summary>
    public static World Current => CurrentOrNull ?? throw new InvalidOperationException("No world is running.");

    public static World? CurrentOrNull
    {
        get
        {
            var w = flowCurrent.Value;
            return w is not null && !w.disposed ? w : onlyAlive;
        }
    }

    /// <summary>Makes this world the current one of the calling code (a test that reads it before stepping it).</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        flowCurrent.Value = this;
    }

    public Clock Clock { get; }
    public PreferenceStore Prefs { get; }
    public IAppPlatform Platform { get; }
    public RoutineScheduler Routines { get; }
    public LoopSynchronizationContext Context { get; }
    public LoopDelays Delays { get; }
    public SceneDirector Scenes { get; }
    public ResourceRegistry Resources { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    public int ObjectCount => objects.Count;

    /// <summary>Raised once the world has ended, after its objects were torn down.</summary>
    public event Action? Disposed;

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemWalk = systems.ToArray();
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// The world's own instance of <typeparamref name="T"/>, made the first time it is asked for: state that
    /// belongs to the running game rather than to one object, so a new world starts without it.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        if (slot >= states.Length) Array.Resize(ref states, Math.Max(slot + 1, states.Length * 2));
        return (T)(states[slot] ??= new T());
    }

    private object?[] states = new object?[16];
    private static int stateSlots;

    // One index per state type, handed out once per process.
    private static class StateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref stateSlots) - 1;
    }

    /// <summary>A task that completes on the loop after game seconds (or real seconds).</summary>
    public Task Delay(float seconds, bool realTime = false) => Delays.Delay(seconds, realTime);

    /// <summary>Advances one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame) throw new InvalidOperationException("Step is not re-entrant.");
        flowCurrent.Value = this;
        Context.BindToCurrentThread();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        InFrame = true;
        try
        {
            Clock.BeginFrame(realDelta);
            Input.BeginFrame();

            while (Clock.TryTakeFixedStep())
            {
                Clock.InFixedStep = true;
                RunPendingStarts();
                Walk(fixedUpdaters, FrameHooks.FixedUpdate);
                foreach (var s in systemWalk) Guard(s, static (sys, dt) => sys.FixedStep(dt), Clock.FixedDeltaTime);
                Routines.Resume(WaitKind.FixedStep);
                Clock.InFixedStep = false;
            }

            RunPendingStarts();
            Walk(updaters, FrameHooks.Update);
            Routines.Resume(WaitKind.NextFrame);
            Delays.Advance();
            Context.Pump();
            foreach (var s in systemWalk) Guard(s, static (sys, w) => sys.Update(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime), this);
            Walk(lateUpdaters, FrameHooks.LateUpdate);
            foreach (var s in systemWalk) Guard(s, static (sys, w) => sys.LateUpdate(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime), this);
            Scenes.AdvanceLoads();
            Routines.Resume(WaitKind.EndOfFrame);
            ProcessDestroys();
            Scenes.EndOfFrame();
            Prefs.Save();
            Clock.EndFrame();
        }
        finally
        {
            Clock.InFixedStep = false;
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>
    /// Runs code from outside a frame the way the loop runs it (a test pressing a button between frames): this
    /// world current and the loop's synchronisation context set, so that what the code awaits resumes on the loop.
    /// </summary>
    public T Invoke<T>(Func<T> call)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        flowCurrent.Value = this;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Invoke(Action action) => Invoke(() => { action(); return 0; });

    /// <summary>Asks the game to quit: every component's quit hook, then <see cref="Quitting"/>, once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var obj in objects.ToArray())
        foreach (var c in obj.components.ToArray())
        {
            if (!c.awoken || c.destroyed) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, $"Quit hook of {c} failed"); }
        }
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A quit listener failed"); }
        Prefs.Save();
    }

    /// <summary>
    /// Ends the world: every object is torn down (OnDisable, OnDestroy, so that what components registered
    /// elsewhere is released), pending preferences are written, and it stops being current.
    /// </summary>
    public void Dispose()
    {
        if (disposed || InFrame) return;
        var previous = flowCurrent.Value;
        flowCurrent.Value = this;
        try { DestroyAllNow(); }
        finally
        {
            disposed = true;
            Prefs.Save();
            flowCurrent.Value = previous == this ? null : previous;
            lock (flowCurrent)
            {
                alive--;
                if (onlyAlive == this) onlyAlive = null;
            }
            Disposed?.Invoke();
        }
    }

    private static void Guard<TArg>(IEngineSystem s, Action<IEngineSystem, TArg> call, TArg arg)
    {
        try { call(s, arg); }
        catch (Exception e) { Log.Exception(e, $"Engine system {s.GetType().Name} failed"); }
    }
}
