/*
 * Builds a world over a given preference file, registers the content and scenes, loads the garage
 * and offers shortcuts for what the tests do there. Show puts a car on display and should come
 * first, since Open, Upgrade, Car and Key work on the current car or its menus. Time moves only
 * through Play.
 */
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Garage;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

/// <summary>
/// The stand-alone garage scene, headless, over a preference file that outlives the world, so a second rig on the
/// same file is the next run of the game.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A negative coin count leaves the balance in the file untouched. The before callback runs
    /// once content is registered but ahead of the scene load, so what it stores is there when the
    /// garage starts.
    /// </summary>
    public GarageRig(string prefsFile, int coins = -1, Action? before = null)
    {
        World = new World(new WorldOptions { Prefs = new PreferenceStore(prefsFile) });
        var content = GameContent.FindRoot();
        GameContent.Register(World, content);
        LocalisationService.Of(World).Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        RaceCars.Install();
        GarageScenes.Register(World.Scenes.Registry);
        // Gives the garage an empty main menu to leave to.
        World.Scenes.Registry.Register(VX_GamePlayHandler.MainMenuScene, "Menu", _ => { });
        if (coins >= 0) PrefStore.SetInt(PrefKeys.Currency, coins);
        before?.Invoke();
        World.Scenes.LoadScene(GarageScenes.BuildIndex);
        Play(0.1f);
    }

    public World World { get; }
    public VX_GarageMenuHandler Garage => VX_GarageMenuHandler.Instance ?? throw new InvalidOperationException("No garage.");
    public VX_ModHandler Mods => VX_ModHandler.Instance ?? throw new InvalidOperationException("No modification screen.");
    public SceneObject Car => Garage.currentCar!.Object;
    public string Key => Car.Name;
    public int Coins => VX_API.GetCurrency();
    public VX_UIInfoDisplayer Notice => VX_UIInfoDisplayer.Instance!;

    public void Play(float seconds) => World.RunFor(seconds, Frame);

    public void Show(int car)
    {
        Garage.carIndex = car;
        Garage.SpawnCar();
        Play(0.05f);
    }

    /// <summary>Opens a class panel as its button would.</summary>
    public T[] Open<T>(Func<VX_ModHandler, SceneObject?> panel) where T : Component
    {
        // Hides car selection first, as the menu's own button would, so two menus are not open
        // together.
        Garage.carSelectionMenu?.SetActive(false);
        Garage.UpgradeMenuSelected();
        Mods.ChooseClass(panel(Mods));
        Play(0.05f);
        return panel(Mods)!.GetComponentsInChildren<T>();
    }

    public VX_UIUpgradeButton Upgrade(VehicleUpgradeKind kind) =>
        Open<VX_UIUpgradeButton>(m => m.upgradesClass).Single(b => b.kind == kind);

    public void Dispose()
    {
        // Saving must precede disposal; the next rig on this path reads what is written here.
        World.Prefs.Save();
        World.Dispose();
    }
}
