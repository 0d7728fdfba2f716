using Racer.Engine.Core;
using Racer.Engine.Raylib;
using Racer.Engine.UI;
using Racer.Game.Garage;
using Racer.Kits.Racing;

namespace Racer.Bench.Garage;

/// <summary>
/// Pictures of every car on the showroom stage with the screens hidden, from the side and three-quarters ahead
/// (car-NN-side.png, car-NN-three-quarter.png, in the colour each is listed in; on two sheets, cars-side.png and cars-three-quarter.png), then the
/// garage orbit at four angles with its screen (orbit-DEG.png) and the wheel list (wheel-picker.png), at half size.
/// </summary>
internal sealed class ShowroomTour
{
    private const int Settle = 12;
    private readonly string folder;
    private readonly List<(string Name, Action Act)> steps = new();

    public ShowroomTour(string folder, int cars)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        static VX_GarageMenuHandler G() => VX_GarageMenuHandler.Instance!;
        static VX_ShowroomCamera C() => SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
        void Hold(float heading)
        {
            if (SceneObject.FindObjectOfType<ShowroomTurntable>() is { } t) (t.degreesPerSecond, t.Angle) = (0f, heading);
        }
        void Look(float angle, float pitch, float distance, float offset)
        {
            var c = C();
            (c.angle, c.pitch, c.distance, c.lookOffset, c.targetLookOffset) = (angle, pitch, distance, offset, offset);
            c.Place();
        }
        // The car in the colour and finish it is listed in, shown but not kept.
        void Factory(int car)
        {
            var model = Racer.Game.Foundation.VX_PlayerCars.Instance!.cars[car].model;
            G().currentCar?.Object.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>(true)?.Paint(model.BodyColor, model.PaintFinish);
        }
        void Screens(bool on)
        {
            foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true)) canvas.Object.SetActive(on);
        }
        for (int i = 0; i < cars; i++)
        {
            int car = i;
            steps.Add(($"car-{car:00}-side", () => { Screens(false); G().carIndex = car; G().SpawnCar(); Factory(car); Hold(0f); Look(90f, 6f, 8.5f, 0f); }));
            steps.Add(($"car-{car:00}-three-quarter", () => Look(38f, 12f, 8.5f, 0f)));
        }
        foreach (float angle in new[] { 20f, 110f, 200f, 290f })
            steps.Add(($"orbit-{angle:000}", () => { Screens(true); G().carIndex = 11; G().SpawnCar(); Hold(0f); Look(angle, 14f, 9.5f, 1.3f); }));
        steps.Add(("wheel-picker", () =>
        {
            G().carSelectionMenu?.SetActive(false);
            G().UpgradeMenuSelected();
            var mods = VX_ModHandler.Instance!;
            mods.ChooseClass(mods.wheelClass);
            mods.wheelClass!.GetComponentsInChildren<VX_GarageItem>(true)[9].Tap();
            Hold(20f);
            Look(60f, 10f, 8f, -0.9f);
        }));
    }

    public int Frames => 60 + (steps.Count + 1) * Settle + 4;

    public void OnFrame(int frame)
    {
        int at = frame - 60;
        if (at == (steps.Count + 1) * Settle + 2) ContactSheet();
        if (at < 0 || at % Settle != 0) return;
        int step = at / Settle;
        if (step > 0 && step <= steps.Count) Screenshots.Save(Path.Combine(folder, steps[step - 1].Name + ".png"));
        if (step < steps.Count) steps[step].Act();
    }

    // Every car's pictures of one view, small, four a row, named: cars-side.png and cars-three-quarter.png.
    private void ContactSheet()
    {
        // The screens at half size.
        foreach (var (name, _) in steps.Where(s => !s.Name.StartsWith("car-", StringComparison.Ordinal)))
        {
            var path = Path.Combine(folder, name + ".png");
            if (!File.Exists(path)) continue;
            var shot = Raylib_cs.Raylib.LoadImage(path);
            Raylib_cs.Raylib.ImageResize(ref shot, shot.Width / 2, shot.Height / 2);
            Small(ref shot, path);
        }
        foreach (string view in new[] { "side", "three-quarter" })
            Sheet(view, steps.Select(s => s.Name).Where(n => n.StartsWith("car-", StringComparison.Ordinal) && n.EndsWith("-" + view, StringComparison.Ordinal)).ToArray());
    }

    private void Sheet(string view, string[] shots)
    {
        const int w = 200, h = 112, perRow = 4;
        var names = Racer.Game.Foundation.VX_PlayerCars.Instance?.cars.Select(c => c.vehicleName).ToArray() ?? Array.Empty<string>();
        int rows = (shots.Length + perRow - 1) / perRow;
        var sheet = Raylib_cs.Raylib.GenImageColor(w * perRow, h * rows, new Raylib_cs.Color(8, 9, 12, 255));
        for (int i = 0; i < shots.Length; i++)
        {
            var path = Path.Combine(folder, shots[i] + ".png");
            if (!File.Exists(path)) continue;
            var shot = Raylib_cs.Raylib.LoadImage(path);
            // The car's band of the picture: the middle, where the stage is.
            var from = new Raylib_cs.Rectangle(shot.Width * 0.22f, shot.Height * 0.33f, shot.Width * 0.56f, shot.Width * 0.56f * 9f / 16f);
            var into = new Raylib_cs.Rectangle(i % perRow * w, i / perRow * h, w, h);
            Raylib_cs.Raylib.ImageDraw(ref sheet, shot, from, into, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib_cs.Raylib.UnloadImage(shot);
            if (i < names.Length) Raylib_cs.Raylib.ImageDrawText(ref sheet, names[i], (int)into.X + 6, (int)into.Y + 5, 10, new Raylib_cs.Color(230, 230, 230, 255));
        }
        Small(ref sheet, Path.Combine(folder, $"cars-{view}.png"));
    }

    // Fewer shades of each channel keep a picture small enough to keep beside the code.
    private static void Small(ref Raylib_cs.Image image, string path)
    {
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR5G6B5);
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
