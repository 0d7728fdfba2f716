using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Game.Platform;
using Racer.Kits.Vehicles;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// The network identity of a shared object. The owner sends its pose 30 times a second on the sequenced
/// channel; everyone else shows the object a little in the past, between the two poses around that moment.
/// </summary>
public sealed class NetworkView : Component, INetworkIdentity
{
    public const float SendInterval = 1f / 30f;

    /// <summary>How far in the past a remote object is shown, so that a pose on each side is usually known.</summary>
    public const float InterpolationDelay = 0.1f;

    private const int Capacity = 8;
    private readonly (double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity)[] poses = new (double, Vector3, Quaternion, Vector3)[Capacity];
    private int count;
    private float sinceSend;
    private ushort sequence;

    public int ViewId { get; private set; }
    public bool IsMine { get; private set; }
    public int OwnerActor { get; private set; }

    /// <summary>The resource the object was spawned from.</summary>
    public string Resource { get; private set; } = "";

    /// <summary>Whether the pose is sent (player cars and traffic) or the view only carries calls.</summary>
    public bool SyncTransform { get; set; } = true;

    public void Set(int viewId, int owner, bool mine, string resource)
    {
        ViewId = viewId;
        OwnerActor = owner;
        IsMine = mine;
        Resource = resource;
    }

    protected override void Awake() => NetworkViews.Register(this);

    protected override void Start()
    {
        if (IsMine) return;
        // The network moves this car: no physics of its own, no driver.
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (GetComponent<CarController>() is { } car)
        {
            car.usePlayerInput = false;
            car.canControl = false;
        }
    }

    protected override void OnDestroy() => NetworkViews.Unregister(this);

    protected override void LateUpdate()
    {
        if (!SyncTransform) return;
        if (IsMine) SendPose();
        else ShowPose(Racer.Engine.Timing.Time.RealTimeSinceStartup - InterpolationDelay);
    }

    private void SendPose()
    {
        sinceSend += Racer.Engine.Timing.Time.UnscaledDeltaTime;
        if (sinceSend < SendInterval) return;
        sinceSend = Math.Min(sinceSend - SendInterval, SendInterval);
        var velocity = GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        LumenNetwork.Client?.SendTransform(new TransformState(ViewId, ++sequence, Transform.Position, Transform.Rotation, velocity));
    }

    public Vector3? LatestPosition
    {
        get
        {
            if (IsMine || count == 0) return null;
            var last = poses[count - 1];
            float ahead = (float)Math.Clamp(Racer.Engine.Timing.Time.RealTimeSinceStartup - last.Time, 0.0, 0.25);
            return last.Position + last.Velocity * ahead;
        }
    }

    /// <summary>Stores a pose received at <paramref name="time"/> (real seconds).</summary>
    public void Receive(double time, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (count == Capacity)
        {
            Array.Copy(poses, 1, poses, 0, Capacity - 1);
            count--;
        }
        poses[count++] = (time, position, rotation, velocity);
        if (count == 1) Place(position, rotation);
    }

    /// <summary>Places the object at its pose of <paramref name="time"/>: between two known poses, or a short step past the newest.</summary>
    public void ShowPose(double time)
    {
        if (count == 0) return;
        int newer = 0;
        while (newer < count && poses[newer].Time < time) newer++;
        if (newer == 0)
        {
            Place(poses[0].Position, poses[0].Rotation);
            return;
        }
        if (newer == count)
        {
            // Past the newest pose: carry on along its velocity for at most a quarter second.
            var last = poses[count - 1];
            float ahead = (float)Math.Min(time - last.Time, 0.25);
            Place(last.Position + last.Velocity * ahead, last.Rotation);
            return;
        }
        var a = poses[newer - 1];
        var b = poses[newer];
        float t = b.Time > a.Time ? (float)((time - a.Time) / (b.Time - a.Time)) : 1f;
        Place(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
