using Racer.Engine.Core;
using Racer.Engine.Raylib;
using Racer.Engine.UI;
using Racer.Game.Garage;
using Racer.Kits.Racing;

namespace Racer.Bench.Garage;

/// <summary>
/// Pictures of every car on the showroom stage with the screens hidden, from the side and three-quarters ahead
/// (car-NN-side.png, car-NN-three-quarter.png), then the garage orbit at four angles with its screen (orbit-DEG.png).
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
        void Screens(bool on)
        {
            foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true)) canvas.Object.SetActive(on);
        }
        for (int i = 0; i < cars; i++)
        {
            int car = i;
            steps.Add(($"car-{car:00}-side", () => { Screens(false); G().carIndex = car; G().SpawnCar(); Hold(0f); Look(90f, 6f, 8.5f, 0f); }));
            steps.Add(($"car-{car:00}-three-quarter", () => Look(38f, 12f, 8.5f, 0f)));
        }
        foreach (float angle in new[] { 20f, 110f, 200f, 290f })
            steps.Add(($"orbit-{angle:000}", () => { Screens(true); G().carIndex = 11; G().SpawnCar(); Hold(0f); Look(angle, 14f, 9.5f, 1.3f); }));
    }

    public int Frames => 60 + (steps.Count + 1) * Settle + 2;

    public void OnFrame(int frame)
    {
        int at = frame - 60;
        if (at < 0 || at % Settle != 0) return;
        int step = at / Settle;
        if (step > 0 && step <= steps.Count) Screenshots.Save(Path.Combine(folder, steps[step - 1].Name + ".png"));
        if (step < steps.Count) steps[step].Act();
    }
}
