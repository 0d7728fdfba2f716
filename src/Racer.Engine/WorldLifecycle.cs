/*
 * Takes objects and components from creation through awake, enable and start to disable and
 * teardown. Attaching a component or activating an object wakes and enables at once, unless a
 * build batch is open; then the components wait in buildPending until the outermost batch closes.
 * Enabling enters a component in the per-frame lists its hooks ask for and queues its Start, which
 * Step runs before the fixed and normal update walks. Destruction first marks its targets, so
 * walks and look-ups skip them, then tears them down from queues: at once outside a frame, near
 * the end of Step inside one.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Scenes;

namespace Racer.Engine;

// Creation, activation and destruction of objects and components.
public sealed partial class World
{
    internal void RegisterObject(SceneObject obj) => objects.Add(obj);

    /// <summary>Runs <paramref name="build"/> with awakening held: afterwards every new component awakes, then every one enables.</summary>
    public void BuildBatch(Action build)
    {
        // Batches nest, and only the outermost wakes anything: an Instantiate inside a Create
        // takes the depth 1, 2, 1, 0 and wakes everything once, at 0.
        buildDepth++;
        try { build(); }
        finally
        {
            // Even when the build fails, what it made wakes now rather than with some later batch.
            if (--buildDepth == 0 && buildPending.Count > 0) WakeBatch();
        }
    }

    private void WakeBatch()
    {
        // Copied and cleared first, because an Awake below may run a batch of its own that fills
        // buildPending and comes back here.
        var batch = buildPending.ToArray();
        buildPending.Clear();
        foreach (var c in batch)
            if (!c.destroyed && !c.awoken && c.Object.ActiveInHierarchy) Awake(c);
        // The conditions are read afresh, since an Awake may have destroyed, disabled or
        // deactivated anything in the batch. A component listed twice (created, then activated in
        // the same batch) is stopped by its awoken and enabledState flags.
        foreach (var c in batch)
            if (!c.destroyed && c.awoken && c.Enabled && c.Object.ActiveInHierarchy) EnableComponent(c);
    }

    /// <summary>Creates an object whose components are all created before any is enabled.</summary>
    public SceneObject Create(string name, Action<SceneObject> build, Transform? parent = null)
    {
        SceneObject obj = null!;
        BuildBatch(() =>
        {
            obj = new SceneObject(this, name, parent);
            build(obj);
        });
        // Already awake if this was the outermost batch and the object is active; inside another
        // batch its components still wait.
        return obj;
    }

    public SceneObject Instantiate(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject obj = null!;
        BuildBatch(() =>
        {
            obj = new SceneObject(this, template.Name, parent);
            // Placed before the template builds, so the build and every later Awake see the final
            // position and rotation.
            if (position is { } p) obj.Transform.Position = p;
            if (rotation is { } r) obj.Transform.Rotation = r;
            template.Build(obj);
            // Set last, so it replaces any name the build gave: "Car" ends as "Car(Clone)".
            obj.Name = template.Name + "(Clone)";
        });
        return obj;
    }

    internal Component AttachComponent(SceneObject obj, Component c)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed {obj}.");
        c.Object = obj;
        // Must be set before enabling, which reads these flags to choose the update lists.
        c.hooks = ComponentTraits.Of(c.GetType());
        obj.components.Add(c);
        if (buildDepth > 0)
        {
            buildPending.Add(c);
            return c;
        }
        // On an inactive object the component stays unawoken until OnActiveChanged reaches it.
        if (obj.ActiveInHierarchy)
        {
            Awake(c);
            if (c.Enabled && !c.destroyed && obj.ActiveInHierarchy) EnableComponent(c);
        }
        return c;
    }

    private static void Awake(Component c)
    {
        // Set before the call, so an activation change made inside Awake can't awake it a second
        // time. It stays set if Awake throws, so the component is still enabled and later gets
        // OnDestroy.
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e, $"Awake of {c} failed"); }
    }

    internal void EnableComponent(Component c)
    {
        // Repeated calls do nothing. Enabled and ActiveInHierarchy aren't tested here; the callers
        // in this class test them first.
        if (c.enabledState || c.destroyed || !c.awoken) return;
        // Set before OnEnable runs, so an OnEnable that disables its own component is undone
        // properly by DisableComponent.
        c.enabledState = true;
        if ((c.hooks & FrameHooks.Update) != 0) updaters.Add(c);
        if ((c.hooks & FrameHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.hooks & FrameHooks.LateUpdate) != 0) lateUpdaters.Add(c);
        // The started flag limits Start to once in a lifetime; pendingStart prevents a second
        // queue entry when a component is disabled and enabled again before its Start.
        if (!c.started && !c.pendingStart)
        {
            c.pendingStart = true;
            pendingStarts.Add(c);
        }
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"OnEnable of {c} failed"); }
    }

    internal void DisableComponent(Component c)
    {
        // Gives each OnDisable a matching enable, and lets callers pass components that were never
        // enabled.
        if (!c.enabledState) return;
        c.enabledState = false;
        if ((c.hooks & FrameHooks.Update) != 0) updaters.Remove(c);
        if ((c.hooks & FrameHooks.FixedUpdate) != 0) fixedUpdaters.Remove(c);
        if ((c.hooks & FrameHooks.LateUpdate) != 0) lateUpdaters.Remove(c);
        Routines.StopAll(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"OnDisable of {c} failed"); }
    }

    // Lists reused by activation changes, which may nest (an OnEnable that activates another object).
    private readonly Stack<List<Component>> affectedLists = new();

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        // A nested change finds this list off the stack and takes or makes another, so it can't
        // disturb the loops below. The finally block returns it on every path.
        var affected = affectedLists.Count > 0 ? affectedLists.Pop() : new List<Component>();
        try
        {
            CollectAffected(obj, affected);
            if (nowActive)
            {
                if (buildDepth > 0)
                {
                    // The batch end awakes and enables them, with the components created in the batch.
                    buildPending.AddRange(affected);
                    return;
                }
                foreach (var c in affected)
                    if (!c.destroyed && !c.awoken && c.Object.ActiveInHierarchy) Awake(c);
                foreach (var c in affected)
                    if (!c.destroyed && c.awoken && c.Enabled && c.Object.ActiveInHierarchy) EnableComponent(c);
            }
            else
            {
                foreach (var c in affected) DisableComponent(c);
            }
        }
        finally
        {
            affected.Clear();
            affectedLists.Push(affected);
        }
    }

    // The components whose effective activity follows obj: its own and those of descendants that are active themselves.
    private static void CollectAffected(SceneObject obj, List<Component> into)
    {
        // The state of obj itself isn't checked, hence the ActiveInHierarchy tests before waking.
        // A child that is inactive itself cuts off its whole branch, whose effective activity
        // doesn't change.
        into.AddRange(obj.components);
        // By index: an enumerator over the read-only children would be a heap object per call.
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Object.ActiveSelf) CollectAffected(child.Object, into);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Count is read on each turn, so a component enabled by a Start joins this pass: if A's
        // Start creates B, B starts right after the entries already waiting.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            // Cleared even when the entry is skipped, so a component disabled while waiting is
            // queued again by its next enable.
            c.pendingStart = false;
            if (c.started || c.destroyed || !c.enabledState) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, $"Start of {c} failed"); }
        }
        pendingStarts.Clear();
    }

    private static void Walk(ComponentList list, FrameHooks hook)
    {
        list.BeginWalk();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Marks made earlier in the walk take effect here at once. A component enabled
                // during the walk isn't started yet, so it waits for a later one.
                if (c is null || c.destroyed || !c.started || !c.enabledState) continue;
                try
                {
                    switch (hook)
                    {
                        case FrameHooks.Update: c.Update(); break;
                        case FrameHooks.FixedUpdate: c.FixedUpdate(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, $"{hook} of {c} failed"); }
            }
        }
        finally { list.EndWalk(); }
    }

    internal void Destroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            // The object stays fully alive until Clock.Time reaches the due time: at 10 with a
            // delay of 2, that is 12. A zero or negative delay destroys now.
            delayedDestroys.Add((obj, Clock.Time + delaySeconds));
            return;
        }
        // IsDestroyed is true for the whole subtree on return, though inside a frame OnDisable and
        // OnDestroy come later. Only the top object is queued.
        MarkDestroyed(obj);
        destroyQueue.Enqueue(obj);
        if (!InFrame) ProcessDestroys();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        destroyComponentQueue.Enqueue(c);
        if (!InFrame) ProcessDestroys();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.components) c.destroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Object);
    }

    private void ProcessDestroys()
    {
        // Backwards, so RemoveAt doesn't shift entries still to be visited; objects due together
        // are therefore queued last added first.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (Clock.Time + 1e-9 < due) continue;
            delayedDestroys.RemoveAt(i);
            // Scheduled twice, or destroyed in the meantime: it is queued only once.
            if (obj.IsDestroyed) continue;
            MarkDestroyed(obj);
            destroyQueue.Enqueue(obj);
        }
        while (destroyComponentQueue.TryDequeue(out var c))
        {
            TearDown(c);
            c.Object.components.Remove(c);
        }
        while (destroyQueue.TryDequeue(out var obj))
        {
            TearDownTree(obj);
            // Done after the tree's teardown, so its hooks still run with the parent in place.
            obj.Transform.Parent?.Object.Transform.SetParentDetached(obj.Transform);
        }
        if (sweepObjects)
        {
            sweepObjects = false;
            objects.RemoveAll(static o => o.tornDown);
        }
    }

    private void TearDown(Component c)
    {
        DisableComponent(c);
        // A component that never awoke gets no OnDestroy, and clearing the flag makes a second
        // teardown harmless.
        if (!c.awoken) return;
        c.awoken = false;
        try { c.OnDestroy(); }
        catch (Exception e) { Log.Exception(e, $"OnDestroy of {c} failed"); }
    }

    private void TearDownTree(SceneObject obj)
    {
        // An object's components go before its children's. Both loops walk copies because the
        // hooks may change the lists.
        foreach (var c in obj.components.ToArray()) TearDown(c);
        foreach (var child in obj.Transform.Children.ToArray()) TearDownTree(child.Object);
        // Swept from the list once the queue is empty: removing one by one is quadratic for a whole scene.
        obj.tornDown = true;
        sweepObjects = true;
    }

    /// <summary>Destroys at once every root object of the scene (objects kept across loads stay).</summary>
    internal void DestroySceneObjectsNow(Scene scene)
    {
        // Systems are told before anything is marked, while the scene's objects are still alive.
        foreach (var s in systemWalk)
        {
            try { s.OnSceneUnloading(); }
            catch (Exception e) { Log.Exception(e, $"Engine system {s.GetType().Name} failed to unload"); }
        }
        foreach (var obj in objects.ToArray())
        {
            // Objects already destroyed are in the queue (or under an object that is).
            if (obj.IsDestroyed) continue;
            // Children are skipped because marking and teardown reach them through their root.
            if (obj.Transform.Parent is not null || obj.Scene == Scenes.PersistentScene) continue;
            MarkDestroyed(obj);
            destroyQueue.Enqueue(obj);
        }
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].Obj.IsDestroyed) delayedDestroys.RemoveAt(i);
        ProcessDestroys();
    }

    private void DestroyAllNow()
    {
        // Every root goes, persistent ones included, so no delay matters any more.
        delayedDestroys.Clear();
        foreach (var obj in objects.ToArray())
        {
            if (obj.IsDestroyed || obj.Transform.Parent is not null) continue;
            MarkDestroyed(obj);
            destroyQueue.Enqueue(obj);
        }
        ProcessDestroys();
    }

    // ---- look-ups -----------------------------------------------------------------------

    internal SceneObject? FindObject(string name, bool includeInactive)
    {
        // Destroyed objects stay listed until the sweep, so they are filtered out here. The first
        // match in registration order wins.
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    internal T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            // Without includeInactive, both the object must be active in the hierarchy and the
            // component enabled.
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (!c.destroyed && c is T t && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    internal T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (!c.destroyed && c is T t && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    internal SceneObject[] FindWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>Every live object of the world, active or not.</summary>
    public IReadOnlyList<SceneObject> AllObjects => objects;
}
