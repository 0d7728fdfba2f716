namespace Racer.Engine.Scenes;

/// <summary>A scene the registry can build: its objects are created by <see cref="Build"/>.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<World> Build);

/// <summary>The scenes of the game by build index and by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, SceneEntry> byIndex = new();

    public void Register(int buildIndex, string name, Action<World> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        byIndex[buildIndex] = new SceneEntry(buildIndex, name, build);
    }

    public SceneEntry? Get(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    public SceneEntry? Get(string name)
    {
        foreach (var e in byIndex.Values)
            if (e.Name == name) return e;
        return null;
    }

    public IEnumerable<SceneEntry> All => byIndex.Values.OrderBy(e => e.BuildIndex);
}
