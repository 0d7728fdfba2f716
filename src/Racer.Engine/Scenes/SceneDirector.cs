using Racer.Engine.Diagnostics;

namespace Racer.Engine.Scenes;

/// <summary>Loads scenes of the registry into a world, at once or in the background.</summary>
public sealed class SceneDirector
{
    /// <summary>How much background progress is made each frame until 0.9.</summary>
    public const float ProgressPerFrame = 0.3f;

    private readonly World world;
    private readonly List<SceneLoadOperation> loading = new();
    private SceneEntry? pendingLoad;
    private bool activating;

    internal SceneDirector(World world)
    {
        this.world = world;
        ActiveScene = new Scene(-1, "Untitled") { IsLoaded = true };
        PersistentScene = new Scene(-1, "DontDestroyOnLoad") { IsLoaded = true };
    }

    public SceneRegistry Registry { get; } = new();
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene's objects are created and enabled, before they start.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Loads a scene, replacing the active one. Inside a frame the switch happens at the end of that frame.</summary>
    public void LoadScene(int buildIndex) => Load(Require(Registry.Get(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void LoadScene(string name) => Load(Require(Registry.Get(name), name));

    /// <summary>Starts a background load; the caller may hold activation with <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(Require(Registry.Get(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        loading.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(Require(Registry.Get(name), name));
        loading.Add(op);
        return op;
    }

    private static SceneEntry Require(SceneEntry? entry, string what) =>
        entry ?? throw new ArgumentException($"No scene '{what}' is registered.");

    private void Load(SceneEntry entry)
    {
        // A load asked for while a scene builds waits until that scene is complete.
        if (world.InFrame || activating)
        {
            pendingLoad = entry;
            return;
        }
        Activate(entry);
        while (pendingLoad is { } next && !world.InFrame)
        {
            pendingLoad = null;
            Activate(next);
        }
    }

    /// <summary>Advances background loads; called once a frame.</summary>
    internal void AdvanceLoads()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + ProgressPerFrame);
        }
    }

    /// <summary>Runs at the end of a frame: a pending load, or a background load that may now activate.</summary>
    internal void EndOfFrame()
    {
        if (pendingLoad is not null)
        {
            var entry = pendingLoad;
            pendingLoad = null;
            Activate(entry);
            return;
        }
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                loading.RemoveAt(i);
                Activate(op.Entry);
                op.Progress = 1f;
                op.IsDone = true;
                try { op.RaiseCompleted(); }
                catch (Exception e) { Log.Exception(e, $"A listener of the load of '{op.Entry.Name}' failed"); }
                return;
            }
        }
    }

    private void Activate(SceneEntry entry)
    {
        activating = true;
        try { Replace(entry); }
        finally { activating = false; }
    }

    private void Replace(SceneEntry entry)
    {
        var old = ActiveScene;
        world.DestroySceneObjectsNow(old);
        old.IsLoaded = false;
        var scene = new Scene(entry.BuildIndex, entry.Name) { IsLoaded = true };
        ActiveScene = scene;
        world.Clock.OnSceneLoaded();
        world.BuildBatch(() =>
        {
            try { entry.Build(world); }
            catch (Exception e) { Log.Exception(e, $"Building scene '{entry.Name}' failed"); }
        });
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "A scene-loaded listener failed"); }
    }
}
