/*
 * Drives the garage by frame number: the constructor lists named steps, and OnFrame runs one every
 * Settle frames after a 60-frame start. A step's picture is taken when the next one is due, so the
 * screen has had 40 frames to settle. Steps build on each other, as the panels show the car that
 * an earlier step spawned.
 */
using Racer.Engine.Raylib;
using Racer.Game.Garage;

namespace Racer.Bench.Garage;

/// <summary>Steps through the garage as a player would and saves a picture after each step has settled.</summary>
internal sealed class GarageTour
{
    private const int Settle = 40;
    private readonly string folder;
    private readonly List<(string Name, Action Act)> steps;

    public GarageTour(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        static VX_GarageMenuHandler G() => VX_GarageMenuHandler.Instance!;
        static VX_ModHandler M() => VX_ModHandler.Instance!;
        // Opens one modification panel and taps an item in it; -1, or an index past the end, taps
        // nothing.
        void Panel(Func<VX_ModHandler, Racer.Engine.Core.SceneObject?> panel, int tap)
        {
            G().carSelectionMenu?.SetActive(false);
            G().UpgradeMenuSelected();
            M().ChooseClass(panel(M()));
            var items = panel(M())!.GetComponentsInChildren<VX_GarageItem>(true);
            if (tap >= 0 && tap < items.Length) items[tap].Tap();
        }
        steps = new()
        {
            ("garage-car-a", () => { }),
            ("garage-car-b", () => { G().carIndex = 5; G().SpawnCar(); }),
            ("garage-car-c", () => { G().carIndex = 11; G().SpawnCar(); }),
            ("panel-paint", () => { G().carIndex = 0; G().SpawnCar(); Panel(m => m.colorClass, 2); }),
            ("panel-wheels", () => Panel(m => m.wheelClass, 19)),
            ("panel-customisation", () => Panel(m => m.modificationClass, -1)),
            ("panel-performance", () => Panel(m => m.upgradesClass, -1)),
            ("panel-decals", () => { Panel(m => m.decalsClass, -1); Tap(M().decalsClass, 8); }),
            ("panel-neons", () => Panel(m => m.neonsClass, 3)),
            ("panel-spoilers", () => Panel(m => m.spoilerClass, 4)),
            ("panel-sirens", () => Panel(m => m.sirenClass, 1)),
        };
    }

    /// <summary>
    /// Unlike Panel, this has no range check, so a missing item throws.
    /// </summary>
    private static void Tap(Racer.Engine.Core.SceneObject? panel, int item)
    {
        var items = panel!.GetComponentsInChildren<VX_GarageItem>(true);
        items[item].Tap();
    }

    /// <summary>
    /// With 11 steps this is 60 + 440 + 2 = 502, just past the last picture at frame 500.
    /// </summary>
    public int Frames => 60 + steps.Count * Settle + 2;

    public void OnFrame(int frame)
    {
        int at = frame - 60;
        if (at < 0 || at % Settle != 0) return;
        int step = at / Settle;
        // Saving comes before acting: frame 100 gives step 1, which saves garage-car-a and only
        // then spawns car 5.
        if (step > 0 && step <= steps.Count) Screenshots.Save(Path.Combine(folder, steps[step - 1].Name + ".png"));
        if (step < steps.Count) steps[step].Act();
    }
}
