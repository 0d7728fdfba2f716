using Racer.Engine;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// Keeps coordinates small on an endless road: once the player is <see cref="ShiftDistance"/> metres
/// down the road, every root object of the world moves back by exactly that much along Z, so the
/// player's distance counter sees a 3 km jump it knows to take back. Remove the component to keep
/// positions comparable between two clients.
/// </summary>
public sealed class VX_FixFloatingOrigin : Component
{
    public const float ShiftDistance = 3000f;

    // This world's part of the kit's state.
    private sealed class PerWorld
    {
        public Action<Vector3>? OnOriginShifted;
    }

    private static PerWorld State => World.Current.State<PerWorld>();

    /// <summary>Raised after a shift with the offset every root object moved by.</summary>
    public static event Action<Vector3>? OnOriginShifted { add => State.OnOriginShifted += value; remove => State.OnOriginShifted -= value; }

    /// <summary>The object whose progress triggers the shift; the registered player car when unset.</summary>
    public Transform? target;

    public int ShiftCount { get; private set; }

    protected override void LateUpdate()
    {
        var t = target ?? CarSpawner.PlayerVehicle?.Transform;
        if (t is null || t.Position.Z < ShiftDistance) return;
        Shift(new Vector3(0f, 0f, -ShiftDistance));
    }

    /// <summary>Moves every root object by the offset.</summary>
    public void Shift(Vector3 offset)
    {
        var all = World.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || o.Transform.Parent is not null) continue;
            o.Transform.LocalPosition += offset;
        }
        ShiftCount++;
        State.OnOriginShifted?.Invoke(offset);
    }
}
