using Racer.Engine;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;

namespace Racer.Game.Tests.TestSupport;

/// <summary>A fresh world with the game's content registered; the game's state is the world's own.</summary>
public sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(bool registerContent = true, Racer.Engine.Platform.IAppPlatform? platform = null)
    {
        World = platform is null ? new World() : new World(new Racer.Engine.Core.WorldOptions { Platform = platform });
        if (registerContent) GameContent.Register(World);
    }

    public World World { get; }

    /// <summary>Registers empty scenes under these build indices (for code that only reads the index).</summary>
    public GameTestWorld WithEmptyScenes(params int[] buildIndices)
    {
        foreach (var i in buildIndices) World.Scenes.Registry.Register(i, "Scene" + i, _ => { });
        return this;
    }

    public void LoadScene(int buildIndex) => World.Scenes.LoadScene(buildIndex);

    public void Dispose()
    {
        World.Dispose();
    }
}
