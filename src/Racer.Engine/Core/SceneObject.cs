using System.Numerics;
using Racer.Engine.Messaging;
using Racer.Engine.Scenes;

namespace Racer.Engine.Core;

/// <summary>An object in a scene: a name, a transform in a hierarchy, active flags, components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool tornDown;   // its hooks have run; the world drops it from its list
    private string name;

    /// <summary>Creates an object in the current world, under <paramref name="parent"/> or at the root of the active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : this(World.Current, name, parent) { }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world ?? throw new InvalidOperationException("No world is running.");
        this.name = name;
        Transform = new Transform(this);
        Scene = parent?.Object.Scene ?? world.Scenes.ActiveScene;
        world.RegisterObject(this);
        if (parent is not null) Transform.SetParent(parent);
    }

    public World World { get; }
    public Transform Transform { get; }
    public string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31 (a bit in a layer mask).</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }

    private int layer;

    /// <summary>The scene this object belongs to (the persistent scene once kept across loads).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True from the moment Destroy is called on this object or an ancestor.</summary>
    public bool IsDestroyed { get; internal set; }


    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) World.OnActiveChanged(this, now);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (Transform.Parent is not null && Scene != Transform.Parent.Object.Scene) SetSceneRecursive(Transform.Parent.Object.Scene);
        bool now = ActiveInHierarchy;
        if (wasActive != now) World.OnActiveChanged(this, now);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Object.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return World.AttachComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same into <paramref name="results"/> (cleared first), so a caller that keeps the list allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        // By index: the children are an interface list, whose enumerator would be boxed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Object.ActiveInHierarchy) continue;
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method (no argument or one) on each component of this object that has it.</summary>
    public void SendMessage(string method, object? argument = null) => MessageDispatcher.Send(this, method, argument, broadcast: false);

    /// <summary>Like <see cref="SendMessage"/>, on this object and all its active descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null) => MessageDispatcher.Send(this, method, argument, broadcast: true);

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad() => Transform.Root.Object.SetSceneRecursive(World.Scenes.PersistentScene);

    // ---- statics over the current world -------------------------------------------------

    /// <summary>The first active object with that name, or null.</summary>
    public static SceneObject? Find(string name) => World.Current.FindObject(name, includeInactive: false);

    /// <summary>The first object with that name, active or not, or null.</summary>
    public static SceneObject? FindIncludingInactive(string name) => World.Current.FindObject(name, includeInactive: true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindAllOfType<T>(includeInactive);

    public static SceneObject[] FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Destroys the object and its descendants at the end of the frame; they stop existing at once.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null) return;
        obj.World.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component is null) return;
        component.World.DestroyComponent(component);
    }

    /// <summary>Makes a copy of a template, named after it with "(Clone)".</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, position, rotation);

    public override string ToString() => Name;
}

/// <summary>Null-safe existence tests, for references that may be null or destroyed.</summary>
public static class ExistenceExtensions
{
    public static bool Exists(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool Exists(this Component? component) => component is not null && !component.destroyed;
}
