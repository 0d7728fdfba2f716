using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Puts a car back on the road when it is really stuck: off the road, on its side or roof for a moment, or
/// wedged (the driver asks it to move and it does not, for a few seconds). A slow car, or one held on the
/// brake, is left alone. The car comes back at the centre of a lane of its direction that is clear of traffic,
/// rolling gently, and blinks for a moment.
/// </summary>
public sealed class CarRecovery : Component
{
    /// <summary>Seconds a car may be wedged (asked to move, not moving) before it is recovered.</summary>
    public float wedgedSeconds = 3f;

    /// <summary>Seconds a car may lie on its side or roof before it is recovered.</summary>
    public float flippedSeconds = 1.5f;

    /// <summary>Below this speed, km/h, a car asked to move counts as not moving.</summary>
    public float wedgedSpeed = 4f;

    /// <summary>Sideways or vertical distance from the road's middle beyond which the car is off the road, metres.</summary>
    public float offRoadDistance = 10f;

    /// <summary>Forward speed the recovered car starts with, km/h.</summary>
    public float restartSpeed = 40f;

    public float blinkSeconds = 1.2f;

    /// <summary>Traffic must leave this much road free behind and ahead of the recovered car, metres.</summary>
    public float clearBehind = 45f, clearAhead = 30f;

    /// <summary>How many times the car has been put back.</summary>
    public int recoveries;

    private float wedgedFor, flippedFor, blinkLeft;
    private MeshRenderer[] blinking = Array.Empty<MeshRenderer>();
    private bool[] blinkShown = Array.Empty<bool>();

    public bool IsBlinking => blinkLeft > 0f;

    /// <summary>Why the car counts as stuck this frame, after <paramref name="dt"/> more seconds of watching; none when it is not.</summary>
    public StuckReason Watch(float dt)
    {
        var p = Transform.Position;
        if (MathF.Abs(p.X) > offRoadDistance || MathF.Abs(p.Y) > offRoadDistance) return StuckReason.OffRoad;
        flippedFor = Transform.Up.Y < 0.5f ? flippedFor + dt : 0f;
        if (flippedFor >= flippedSeconds) return StuckReason.Flipped;
        var car = GetComponent<CarController>();
        bool asked = car is not null && car.canControl && car.engineRunning &&
            (car.currentGear >= 0 ? car.throttleInput > 0.3f && car.brakeInput < 0.05f : car.brakeInput > 0.3f);
        wedgedFor = asked && (car!.speed < wedgedSpeed) ? wedgedFor + dt : 0f;
        return wedgedFor >= wedgedSeconds ? StuckReason.Wedged : StuckReason.None;
    }

    /// <summary>Moves the car to the nearest clear lane centre of its direction at or ahead of where it is, upright and rolling.</summary>
    public void Recover()
    {
        var road = VX_Road.Instance;
        var settings = road?.Settings ?? VX_VeloraProperties.Instance.road;
        bool twoWay = road?.twoWay ?? false;
        var p = Transform.Position;
        var (x, z) = ClearPlace(settings, twoWay, p);
        var wheel = GetComponent<CarController>()?.FirstWheel;
        float mount = wheel is null ? 0.6f : wheel.Radius + wheel.SuspensionDistance * 0.6f;
        Transform.Position = new Vector3(x, GroundAt(x, z) + mount, z);
        Transform.Rotation = Quaternion.Identity;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = new Vector3(0f, 0f, restartSpeed / 3.6f);
        }
        wedgedFor = flippedFor = 0f;
        recoveries++;
        StartBlink();
    }

    // Lanes of the car's direction, nearest first; each tried where the car is and then further along.
    private (float X, float Z) ClearPlace(RoadSettings settings, bool twoWay, Vector3 p)
    {
        int lanes = settings.lanes;
        Span<int> order = stackalloc int[lanes];
        int n = 0;
        for (int lane = 0; lane < lanes; lane++)
            if (!twoWay || settings.LaneX(lane) > 0f) order[n++] = lane;
        if (n == 0) order[n++] = lanes - 1;
        order = order[..n];
        for (int i = 1; i < order.Length; i++)
            for (int j = i; j > 0 && MathF.Abs(settings.LaneX(order[j]) - p.X) < MathF.Abs(settings.LaneX(order[j - 1]) - p.X); j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        for (float ahead = 0f; ahead <= 150f; ahead += 15f)
            foreach (int lane in order)
                if (LaneClear(settings.LaneX(lane), p.Z + ahead, settings.laneWidth)) return (settings.LaneX(lane), p.Z + ahead);
        return (settings.LaneX(order[0]), p.Z);
    }

    private bool LaneClear(float x, float z, float laneWidth)
    {
        int mask = 1 << VX_VeloraProperties.Instance.trafficCarLayer;
        var centre = new Vector3(x, 1f, z + (clearAhead - clearBehind) / 2f);
        var half = new Vector3(laneWidth * 0.45f, 1.5f, (clearAhead + clearBehind) / 2f);
        return !Physics.CheckBox(centre, half, Quaternion.Identity, mask, QueryTriggerInteraction.Ignore);
    }

    private static float GroundAt(float x, float z)
    {
        int mask = 1 << KitLayers.Road;
        return Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 40f, mask, QueryTriggerInteraction.Ignore) ? hit.Point.Y : 0f;
    }

    private void StartBlink()
    {
        if (blinkLeft <= 0f)
        {
            blinking = Object.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
            blinkShown = new bool[blinking.Length];
            for (int i = 0; i < blinking.Length; i++) blinkShown[i] = blinking[i].Enabled;
        }
        blinkLeft = blinkSeconds;
    }

    protected override void Update()
    {
        if (blinkLeft <= 0f) return;
        blinkLeft -= Racer.Engine.Timing.Time.DeltaTime;
        // Eight blinks a second, then every part as it was.
        bool on = blinkLeft <= 0f || ((int)(blinkLeft * 16f) & 1) == 0;
        for (int i = 0; i < blinking.Length; i++)
            if (blinking[i].Exists()) blinking[i].Enabled = on && blinkShown[i];
    }
}
