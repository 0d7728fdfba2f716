/*
 * Gives physics tests a world of their own to fill with boxes and step by hand. StaticBox and Body
 * add objects to the one World, Run advances it, and the CollisionRecorder that Body attaches logs
 * the contacts reported to that object in the order they arrive. A caller builds the scene, runs
 * it, then reads the recorder's Events. Disposing the scene disposes the world with everything
 * built in it.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Physics;

namespace Racer.Kits.Tests.Physics;

/// <summary>A world with helpers to drop boxes into it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => World = new World();

    public World World { get; }
    public PhysicsWorld Physics => PhysicsWorld.Of(World);

    /// <summary>
    /// Adds a collider but no Rigidbody. With trigger set, contacts come through the trigger
    /// callbacks, not the collision ones.
    /// </summary>
    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        return World.Create(name, o =>
        {
            o.Layer = layer;
            o.Transform.Position = position;
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
        });
    }

    public Rigidbody Body(string name, Vector3 position, Vector3 size, float mass = 1000f, bool kinematic = false, bool gravity = true, int layer = 0)
    {
        var o = World.Create(name, o =>
        {
            o.Layer = layer;
            o.Transform.Position = position;
            o.AddComponent<BoxCollider>().Size = size;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
            // The recorder sits on the body's own object, so a caller reaches it from the returned
            // Rigidbody's Object.
            o.AddComponent<CollisionRecorder>();
        });
        return o.GetComponent<Rigidbody>()!;
    }

    /// <summary>Runs physics steps of 0.02 s for that long.</summary>
    public void Run(float seconds) => World.RunFor(seconds, 0.02f);

    public void Dispose() => World.Dispose();
}

/// <summary>Keeps what the physics reported to its object.</summary>
internal sealed class CollisionRecorder : Component
{
    public readonly List<(string Phase, string Other, Vector3 Impulse, Vector3 Normal)> Events = new();

    public int Count(string phase) => Events.Count(e => e.Phase == phase);

    protected override void OnCollisionEnter(Collision c) => Events.Add(("enter", c.Object.Name, c.Impulse, c.Normal));
    protected override void OnCollisionStay(Collision c) => Events.Add(("stay", c.Object.Name, c.Impulse, c.Normal));
    protected override void OnCollisionExit(Collision c) => Events.Add(("exit", c.Object.Name, c.Impulse, c.Normal));
    /// <summary>
    /// Trigger callbacks pass a Collider and no contact data, so impulse and normal are stored as
    /// zero vectors here.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Events.Add(("trigger-enter", other.Object.Name, default, default));
    protected override void OnTriggerExit(Collider other) => Events.Add(("trigger-exit", other.Object.Name, default, default));
}
