/*
 * Remembers which shapes touch from step to step and turns changes into enter, stay and exit calls
 * on components. Solid contacts and trigger overlaps both go through GetPair and mark the pair
 * Touched; Dispatch later reads that mark, reports, and resets it for the next step. A live pair
 * sits in both pairs and activePairs, and ReleasePair recycles it through pairPool. Hooks run
 * directly inside Dispatch, so they can change the state it is walking through.
 */
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Physics;

// Trigger overlaps and the enter/stay/exit reports to components.
public sealed partial class PhysicsWorld
{
    private ContactPair GetPair(Collider a, Collider b, bool isTrigger)
    {
        long key = PairKey(a, b);
        if (pairs.TryGetValue(key, out var pair))
        {
            // A known pair keeps its IsNew flag and gathered impulse, which is how several
            // sub-steps merge into one report.
            if (pair.Valid) return pair;
            // A shape went away and its id came back on another: drop the stale pair quietly.
            activePairs.Remove(pair);
            ReleasePair(pair, removeKey: true);
        }
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.IdA = a.id;
        pair.IdB = b.id;
        pair.Key = key;
        pair.IsTrigger = isTrigger;
        // Pooled pairs still hold old values, so the flags and impulse are reset here. Touched is
        // left for the caller to set.
        pair.IsNew = true;
        pair.Touched = false;
        pair.HasRelativeVelocity = false;
        pair.Impulse = default;
        pairs[key] = pair;
        activePairs.Add(pair);
        return pair;
    }

    /// <summary>
    /// Shape references are cleared so that the pool does not keep them alive. Pass removeKey false
    /// only when the caller empties the dictionary itself.
    /// </summary>
    private void ReleasePair(ContactPair pair, bool removeKey)
    {
        if (removeKey) pairs.Remove(pair.Key);
        pair.A = null!;
        pair.B = null!;
        pair.ForA.Collider = null!;
        pair.ForB.Collider = null!;
        pairPool.Push(pair);
    }

    /// <summary>
    /// Runs once per step on the boxes left by the last Advance, not in each sub-step.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        foreach (var t in triggerShapes)
        {
            foreach (var c in colliders)
            {
                // Two triggers are handled from the lower id only, so their pair is found once.
                if (c == t || (c.IsTrigger && c.id < t.id)) continue;
                // At least one shape needs an active body; two static shapes are not reported.
                if (t.body is null && c.body is null) continue;
                if (t.body is not null && t.body == c.body) continue;
                if (!LayersCollide(t.Object.Layer, c.Object.Layer)) continue;
                if (!AabbOverlap(t.worldBox, c.worldBox) || !BoxContact.Overlap(t.worldBox, c.worldBox, out _, out _)) continue;
                GetPair(t, c, isTrigger: true).Touched = true;
            }
        }
    }

    private void Dispatch()
    {
        // Walks backwards because RemoveAt moves the last pair into the freed slot, and that pair
        // has already been handled.
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            // A hook that leads to OnSceneUnloading empties the list during the walk.
            if (i >= activePairs.Count) continue;
            var p = activePairs[i];
            // Unregister sets a shape's id to 0, so a pair with a disabled shape is dropped here
            // without an exit report.
            if (!p.Valid)
            {
                RemoveAt(i, p);
                continue;
            }
            // Not touched in this step means the contact ended. The exit report carries a zero
            // impulse, cleared after the previous report, with the last known point and normal.
            if (!p.Touched)
            {
                if (p.IsTrigger) SendTrigger(p, TriggerPhase.Exit);
                else SendCollision(p, CollisionPhase.Exit);
                // The exit hooks may have changed the list, so the slot is checked again before
                // removal.
                if (i < activePairs.Count && activePairs[i] == p) RemoveAt(i, p);
                continue;
            }
            var phase = p.IsNew ? CollisionPhase.Enter : CollisionPhase.Stay;
            p.IsNew = false;
            p.Touched = false;
            // The cast needs TriggerPhase and CollisionPhase to list their members in the same
            // order.
            if (p.IsTrigger) SendTrigger(p, (TriggerPhase)phase);
            else SendCollision(p, phase);
            // Cleared only after sending, since SendCollision reads it.
            p.Impulse = default;
            p.HasRelativeVelocity = false;
        }
    }

    private void RemoveAt(int i, ContactPair p)
    {
        int last = activePairs.Count - 1;
        activePairs[i] = activePairs[last];
        activePairs.RemoveAt(last);
        ReleasePair(p, removeKey: true);
    }

    private enum CollisionPhase { Enter, Stay, Exit }
    private enum TriggerPhase { Enter, Stay, Exit }

    /// <summary>
    /// The pair stores A's view; B gets the same point with impulse, velocity and normal reversed.
    /// </summary>
    private static void SendCollision(ContactPair p, CollisionPhase phase)
    {
        var a = p.A;
        var b = p.B;
        Fill(p.ForA, b, p.Impulse, p.RelativeVelocity, p.Point, p.Normal);
        Fill(p.ForB, a, -p.Impulse, -p.RelativeVelocity, p.Point, -p.Normal);
        DeliverCollision(a, p.ForA, phase);
        DeliverCollision(b, p.ForB, phase);
    }

    private static void Fill(Collision c, Collider other, System.Numerics.Vector3 impulse, System.Numerics.Vector3 rel,
        System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        c.Collider = other;
        c.Impulse = impulse;
        c.RelativeVelocity = rel;
        c.Point = point;
        c.Normal = normal;
    }

    private static void DeliverCollision(Collider receiver, Collision collision, CollisionPhase phase)
    {
        // The body's object is told first, then the shape's own object when it is a different one,
        // so a child shape reports to both.
        var owner = receiver.body?.Object ?? receiver.Object;
        DeliverCollisionTo(owner, collision, phase);
        if (owner != receiver.Object) DeliverCollisionTo(receiver.Object, collision, phase);
    }

    private static void DeliverCollisionTo(SceneObject target, Collision collision, CollisionPhase phase) =>
        DeliverTo(target, collision, (int)phase, static (c, col, ph) =>
        {
            if (ph == (int)CollisionPhase.Enter) c.OnCollisionEnter(col);
            else if (ph == (int)CollisionPhase.Stay) c.OnCollisionStay(col);
            else c.OnCollisionExit(col);
        });

    // Calls a hook on every enabled component of the object; one failing hook does not stop the others.
    private static void DeliverTo<TArg>(SceneObject target, TArg arg, int phase, Action<Component, TArg, int> hook)
    {
        var list = target.components;
        // Reading Count on each pass lets a hook add components, and the enabled check just before
        // the call respects a component switched off by an earlier hook.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try { hook(c, arg, phase); }
            catch (Exception e) { Log.Exception(e, $"Physics hook of {c} failed"); }
        }
    }

    private static void SendTrigger(ContactPair p, TriggerPhase phase)
    {
        var a = p.A;
        var b = p.B;
        DeliverTrigger(a, b, phase);
        DeliverTrigger(b, a, phase);
    }

    private static void DeliverTrigger(Collider receiver, Collider other, TriggerPhase phase)
    {
        var owner = receiver.body?.Object ?? receiver.Object;
        DeliverTriggerTo(owner, other, phase);
        if (owner != receiver.Object) DeliverTriggerTo(receiver.Object, other, phase);
    }

    private static void DeliverTriggerTo(SceneObject target, Collider other, TriggerPhase phase)
    {
        // Checked before each delivery because an earlier hook for the same pair may have
        // destroyed either object.
        if (target.IsDestroyed || other.Object.IsDestroyed) return;
        DeliverTo(target, other, (int)phase, static (c, o, ph) =>
        {
            if (ph == (int)TriggerPhase.Enter) c.OnTriggerEnter(o);
            else if (ph == (int)TriggerPhase.Stay) c.OnTriggerStay(o);
            else c.OnTriggerExit(o);
        });
    }
}
