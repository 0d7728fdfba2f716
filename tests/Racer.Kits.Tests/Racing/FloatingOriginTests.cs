/*
 * Drives a car across the 3 km mark and checks that VX_FixFloatingOrigin moves the world back
 * once, with car, road and a loose marker keeping their places relative to each other. The shift
 * is seen in three ways: through the static event, through ShiftCount and as a jump in the car's
 * position.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class FloatingOriginTests
{
    [Fact]
    public void Driving_past_3_km_moves_the_whole_world_back_3_km_once_and_keeps_it_together()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f));
        var origin = s.World.Create("Floating Origin", o => o.AddComponent<VX_FixFloatingOrigin>()).GetComponent<VX_FixFloatingOrigin>()!;
        // A plain object with no part in the race, which must move too: from z 2990 to -10.
        var marker = new SceneObject(s.World, "Marker");
        marker.Transform.Position = new Vector3(5f, 0f, 2990f);
        var shifts = new List<Vector3>();
        void OnShift(Vector3 v) => shifts.Add(v);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed after this test.
        VX_FixFloatingOrigin.OnOriginShifted += OnShift;
        try
        {
            // At 250 km/h, about 69 m/s, the last 20 m take some 0.3 s. After 1 s the car is near
            // 3049 m, which the shift turns into about 49.
            car.Transform.Position = new Vector3(1.5f, car.Transform.Position.Y, 2980f);
            car.Rigid!.Velocity = new Vector3(0f, 0f, 250f / 3.6f);
            s.Input.SetAxis(InputNames.Vertical, 1f);
            var previous = car.Transform.Position;
            float largestJump = 0f;
            s.Drive(1f, () =>
            {
                largestJump = MathF.Max(largestJump, Vector3.Distance(previous, car.Transform.Position));
                previous = car.Transform.Position;
            });
            Assert.Equal(new[] { new Vector3(0f, 0f, -3000f) }, shifts);
            Assert.Equal(1, origin.ShiftCount);
            // The frame of the shift is the only big jump, 3 km less one frame of driving: the distance counter takes 3 km back.
            Assert.InRange(largestJump, 2000f, 3000f);
            Assert.InRange(car.Transform.Position.Z, 0f, 100f);
            Assert.Equal(new Vector3(5f, 0f, -10f), marker.Transform.Position);
            Assert.True(car.speed > 240f, "the shift kept the car's motion");
            // Another second of driving shows that the shift does not repeat and that there is
            // still road under the wheels.
            s.Drive(1f);
            Assert.All(car.wheels, w => Assert.True(w.IsGrounded, "the road moved with the car"));
            Assert.Equal(1, origin.ShiftCount);
        }
        finally { VX_FixFloatingOrigin.OnOriginShifted -= OnShift; }
    }
}
