using Racer.Engine;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
namespace Racer.Game.Tests.TestSupport;

/// <summary>A fresh world with the game's content registered and the game's static services reset.</summary>
public sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(bool registerContent = true, Racer.Engine.Platform.IAppPlatform? platform = null)
    {
        VX_API.Reset();
        Racer.Game.Competition.RaceSeed.Reset();
        Racer.Game.Competition.ChallengeRace.Reset();
        Racer.Game.Competition.GhostRace.Reset();
        Racer.Game.Competition.RunRecorder.ResetStatics();
        Racer.Game.Competition.CompetitionSetup.ResetStatics();
        VX_PlayerCars.ResetCache();
        VX_PlayerCars.CarBuilder = null;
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
        // Registering the game's scenes hooks the career into every race scene; later tests build their own.
        Racer.Game.Career.CareerRaceParts.Uninstall();
        Racer.Game.Rewards.AdsRaceParts.Uninstall();
        Racer.Game.Frontend.FrontendRaceParts.Uninstall();
        Racer.Game.Competition.CompetitionRaceParts.Uninstall();
        World.Dispose();
        VX_API.Reset();
        Racer.Game.Competition.RaceSeed.Reset();
        VX_PlayerCars.ResetCache();
    }
}
