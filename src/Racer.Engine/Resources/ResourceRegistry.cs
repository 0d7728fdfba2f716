namespace Racer.Engine.Resources;

/// <summary>Named resources the game loads by name or path ("VX_PlayerCars", "Lumen Player Vehicles/Sedan").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers a resource made on first load and kept after.</summary>
    public void Register(string name, Func<object?> factory)
    {
        factories[name] = factory;
        loaded.Remove(name);
    }

    public void Register(string name, object value) => Register(name, () => value);

    public bool Contains(string name) => factories.ContainsKey(name);

    /// <summary>The resource with that name if it is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!loaded.TryGetValue(name, out var value))
        {
            if (!factories.TryGetValue(name, out var factory)) return null;
            value = factory();
            loaded[name] = value;
        }
        return value as T;
    }

    /// <summary>All resources whose names start with the folder path.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class =>
        factories.Keys.Where(k => k.StartsWith(folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(Load<T>).OfType<T>().ToArray();
}
