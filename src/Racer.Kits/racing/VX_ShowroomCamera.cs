using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>The garage camera: circles the car on show, turned by the player's steering or on its own.</summary>
public sealed class VX_ShowroomCamera : Component
{
    public Transform? target;
    public float distance = 7f;
    public float height = 1.8f;

    /// <summary>Degrees per second when nobody steers; 0 holds still.</summary>
    public float autoTurnSpeed = 12f;
    public float steerTurnSpeed = 90f;

    /// <summary>Current angle around the car, degrees (0 looks at its nose).</summary>
    public float angle = 35f;

    public Camera? Camera { get; private set; }

    protected override void Awake() => Camera = GetComponent<Camera>() ?? Object.AddComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target is null) return;
        float dt = Time.UnscaledDeltaTime;
        float steer = World.Input.GetAxis(InputNames.Horizontal);
        angle = (angle + (MathF.Abs(steer) > 0.05f ? steer * steerTurnSpeed : autoTurnSpeed) * dt) % 360f;
        float a = angle * MathF.PI / 180f;
        var centre = target.Position + new Vector3(0f, 0.6f, 0f);
        Transform.Position = centre + new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
        Transform.LookAt(centre);
    }
}
