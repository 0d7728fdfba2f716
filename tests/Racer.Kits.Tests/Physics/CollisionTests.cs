/*
 * Checks the physics of rigid bodies: landing, impulses, fast movers, triggers, ignored layers,
 * kinematic pushing and spin. Each test sets up a small PhysicsScene, gives bodies a speed or a
 * force, steps the world, and compares the result with values worked out by hand. Contact events
 * are read from a CollisionRecorder on the body, and in some tests from one on the other object
 * too. KinematicMover, at the end, drives the bodies that must move at a fixed speed whatever they
 * hit.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;

namespace Racer.Kits.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_falling_box_lands_rests_and_reports_enter_stay_exit()
    {
        using var s = new PhysicsScene();
        s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var box = s.Body("box", new Vector3(0, 3, 0), new Vector3(2, 1, 4));
        var rec = box.Object.GetComponent<CollisionRecorder>()!;

        s.Run(3f);
        // The ground's top is at -0.5 + 0.5 = 0 and the box is 1 high, so its centre rests at 0.5.
        Assert.Equal(0.5f, box.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(MathF.Abs(box.Position.X) < 0.01f && MathF.Abs(box.Position.Z) < 0.01f);
        Assert.Equal(1, rec.Count("enter"));
        Assert.True(rec.Count("stay") > 50);
        var landing = rec.Events.First(e => e.Phase == "enter");
        Assert.Equal("ground", landing.Other);
        Assert.True(landing.Normal.Y > 0.99f, "the normal points toward the receiver");
        // Resting: each step the ground carries the weight, m g dt.
        var last = rec.Events.Last();
        // That is 1000 x 9.81 x 0.02 = 196.2 N s, compared to the nearest whole number.
        Assert.Equal(1000f * 9.81f * 0.02f, last.Impulse.Y, 0);

        // Made kinematic and lifted clear of the ground, the body must still get its exit event.
        box.IsKinematic = true;
        box.MovePosition(new Vector3(0, 5, 0));
        s.Run(0.1f);
        Assert.Equal("exit", rec.Events.Last().Phase);
    }

    /// <summary>
    /// The expected impulse is m v (1 + bounciness): 1000 x 20 x 1 = 20000, and 1000 x 20 x 1.5 =
    /// 30000.
    /// </summary>
    [Theory]
    [InlineData(0f, 20000f)]
    [InlineData(0.5f, 30000f)]
    public void A_head_on_hit_reports_the_impulse_that_stopped_the_body(float bounciness, float expected)
    {
        using var s = new PhysicsScene();
        var wall = s.StaticBox("wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        var box = s.Body("box", Vector3.Zero, new Vector3(2, 1, 4), mass: 1000f, gravity: false);
        box.Object.GetComponent<BoxCollider>()!.Bounciness = bounciness;
        box.Velocity = new Vector3(0, 0, 20);
        var rec = box.Object.GetComponent<CollisionRecorder>()!;
        var wallRec = wall.AddComponent<CollisionRecorder>();

        s.Run(1f);
        var hit = rec.Events.First(e => e.Phase == "enter");
        // The impulse is the one acting on the receiver, so the box sees it along -Z and the wall
        // sees the same amount along +Z.
        Assert.Equal(expected, -hit.Impulse.Z, expected * 0.1f);
        var seenByWall = wallRec.Events.First(e => e.Phase == "enter");
        Assert.Equal(-hit.Impulse.Z, seenByWall.Impulse.Z, 1f);
        Assert.Equal("box", seenByWall.Other);
        // The wall's near face is at 10 - 0.5 = 9.5 and the box reaches 2 ahead of its centre, so
        // contact is at 7.5; 0.1 is slack.
        Assert.True(box.Position.Z < 7.6f);
        Assert.Equal(-20f * bounciness, box.Velocity.Z, 1.5f);
    }

    /// <summary>
    /// At 400 km/h the car covers 111.1 x 0.02 = 2.22 m in a step, far more than the 0.2 m barrier,
    /// so looking for overlap only at the end of a step could miss it. At 250 km/h it is 1.39 m
    /// against 0.1 m.
    /// </summary>
    [Theory]
    [InlineData(400f, 72f, 1.8f)]    // into slower traffic in the same lane
    [InlineData(400f, -100f, 1.8f)]  // into oncoming traffic
    [InlineData(400f, 0f, 0.2f)]     // into a thin barrier
    [InlineData(250f, 0f, 0.1f)]
    public void A_fast_car_never_passes_through_what_is_in_front(float carKmh, float obstacleKmh, float obstacleLength)
    {
        using var s = new PhysicsScene();
        var car = s.Body("car", Vector3.Zero, new Vector3(1.9f, 1.3f, 4.5f), mass: 1500f, gravity: false);
        car.Velocity = new Vector3(0, 0, carKmh / 3.6f);
        var obstacle = s.Body("obstacle", new Vector3(0, 0, 40), new Vector3(2f, 2f, obstacleLength), kinematic: true, gravity: false);
        var rec = car.Object.GetComponent<CollisionRecorder>()!;
        float obstacleSpeed = obstacleKmh / 3.6f;
        var moves = s.World.Create("mover", o => o.AddComponent<KinematicMover>().Set(obstacle, obstacleSpeed));

        for (int i = 0; i < 100; i++)
        {
            s.World.Step(0.02f);
            Assert.True(car.Position.Z < obstacle.Position.Z, $"the car passed the obstacle at step {i}");
        }
        Assert.Equal(1, rec.Count("enter"));
        // Against oncoming traffic the obstacle's speed is about -27.8 m/s, so the car must end up
        // driven backwards, not just stopped.
        Assert.True(car.Velocity.Z <= obstacleSpeed + 0.5f);
        Assert.True(moves.Exists());
    }

    [Fact]
    public void Two_moving_bodies_share_the_blow_and_keep_their_momentum()
    {
        using var s = new PhysicsScene();
        var a = s.Body("a", Vector3.Zero, new Vector3(2, 1, 4), mass: 1500f, gravity: false);
        var b = s.Body("b", new Vector3(0, 0, 8), new Vector3(2, 1, 4), mass: 1000f, gravity: false);
        a.Velocity = new Vector3(0, 0, 30);
        s.Run(1f);
        var momentum = a.Velocity * a.Mass + b.Velocity * b.Mass;
        Assert.Equal(1500f * 30f, momentum.Z, 45f);
        Assert.True(b.Velocity.Z > a.Velocity.Z - 0.1f, "the one in front was not pushed ahead");
        var hitA = a.Object.GetComponent<CollisionRecorder>()!.Events.Single(e => e.Phase == "enter");
        var hitB = b.Object.GetComponent<CollisionRecorder>()!.Events.Single(e => e.Phase == "enter");
        Assert.Equal(-hitA.Impulse.Z, hitB.Impulse.Z, 1f);
        // Without any bounce both would end at 45000 / 2500 = 18 m/s, a blow of 18000 N s on the
        // front body, well over this bound.
        Assert.True(hitB.Impulse.Z > 1000f * 10f, "the blow is about the change in speed of the one in front");
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_and_does_not_stop_the_body()
    {
        using var s = new PhysicsScene();
        var gate = s.StaticBox("gate", new Vector3(0, 0, 10), new Vector3(4, 4, 1), trigger: true);
        var gateRec = gate.AddComponent<CollisionRecorder>();
        var box = s.Body("box", Vector3.Zero, Vector3.One, gravity: false);
        box.Velocity = new Vector3(0, 0, 10);
        var rec = box.Object.GetComponent<CollisionRecorder>()!;

        // In 3 s the box travels 30 m, so it passes right through the gate, which spans 9.5 to
        // 10.5.
        s.Run(3f);
        Assert.Equal(10f, box.Velocity.Z, 3);
        // The whole list is compared, so an ordinary collision event or a repeated trigger event
        // would fail the test.
        Assert.Equal(new[] { "trigger-enter", "trigger-exit" }, rec.Events.Select(e => e.Phase));
        Assert.Equal(new[] { ("trigger-enter", "box"), ("trigger-exit", "box") }, gateRec.Events.Select(e => (e.Phase, e.Other)));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), layer: 12);
        var box = s.Body("box", new Vector3(0, 1, 0), Vector3.One, layer: 13);
        s.Physics.IgnoreLayerCollision(12, 13, true);
        s.Run(1f);
        // Free fall for 1 s takes the box from 1 to about -3.9, well below the ground it would
        // otherwise rest on.
        Assert.True(box.Position.Y < -2f);
        Assert.Empty(box.Object.GetComponent<CollisionRecorder>()!.Events);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one_and_a_step_allocates_nothing_after_warm_up()
    {
        using var s = new PhysicsScene();
        s.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 500));
        var pushed = s.Body("pushed", new Vector3(0, 0.5f, 3), Vector3.One, mass: 100f);
        // Its underside is at 0.6 - 0.5 = 0.1, so it clears the ground and touches only the pushed
        // body.
        var pusher = s.Body("pusher", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 2), kinematic: true);
        s.World.Create("mover", o => o.AddComponent<KinematicMover>().Set(pusher, 5f));
        s.Run(2f);
        Assert.True(pushed.Position.Z > 6f, $"pushed only to {pushed.Position.Z}");
        Assert.True(pushed.Position.Z > pusher.Position.Z);

        var physics = s.Physics;
        // These steps are not measured, which gives buffers time to reach their working size. The
        // counter below covers only the current thread.
        for (int i = 0; i < 20; i++) physics.FixedStep(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) physics.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_force_at_an_off_centre_point_turns_the_body()
    {
        using var s = new PhysicsScene();
        var box = s.Body("box", Vector3.Zero, new Vector3(2, 1, 4), gravity: false);
        box.AddForceAtPosition(new Vector3(1000f, 0, 0), new Vector3(0, 0, 2), ForceMode.Impulse);
        // An impulse of 1000 N s on 1000 kg gives 1 m/s, wherever on the body it is applied.
        Assert.Equal(1f, box.Velocity.X, 3);
        Assert.True(box.AngularVelocity.Y > 0f);
        var spin = box.AngularVelocity.Y;
        // Inertia of a 2 x 1 x 4 box of 1000 kg about Y is m (4 + 16) / 12.
        Assert.Equal(2000f / (1000f * 20f / 12f), spin, 3);
    }
}

/// <summary>
/// Moves a body along Z by a fixed distance in each physics step. Set must be called before the
/// first step, since the body is null until then.
/// </summary>
internal sealed class KinematicMover : Racer.Engine.Core.Component
{
    private Rigidbody body = null!;
    private float speed;

    public KinematicMover Set(Rigidbody b, float metresPerSecond)
    {
        body = b;
        speed = metresPerSecond;
        return this;
    }

    /// <summary>
    /// The 0.02 is the step length written out, so the speed holds only in worlds stepped at 1/50
    /// s: 5 m/s becomes 0.1 m a step.
    /// </summary>
    protected override void FixedUpdate() => body.MovePosition(body.Position + new Vector3(0, 0, speed * 0.02f));
}
