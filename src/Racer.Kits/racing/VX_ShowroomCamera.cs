using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>
/// The garage camera: circles the car on show. It turns on its own until the player takes it (orbit axes, a drag
/// through <see cref="Drag"/>), rises and falls within limits, and zooms between <see cref="minDistance"/> and
/// <see cref="maxDistance"/> (zoom axis, mouse wheel through <see cref="ZoomBy"/>).
/// </summary>
public sealed class VX_ShowroomCamera : Component
{
    public Transform? target;
    public float distance = 9.5f;
    public float minDistance = 5f;
    public float maxDistance = 14f;

    /// <summary>Metres to the camera's left of the car that it looks at, so the car stands right of the screen's centre.</summary>
    public float lookOffset = 1.3f;

    /// <summary>Where <see cref="lookOffset"/> glides to (the garage moves the car aside for its panels).</summary>
    public float targetLookOffset = 1.3f;

    /// <summary>Degrees per second when nobody steers, while <see cref="orbitingNow"/>.</summary>
    public float autoTurnSpeed = 10f;
    public float orbitSpeed = 120f;
    public float zoomSpeed = 6f;

    /// <summary>Turns on its own when nobody steers (with <see cref="carTurns"/>, the turntable turns the car instead).</summary>
    public bool orbitingNow = true;

    /// <summary>The car stands on a turntable that turns it: the camera then holds still when nobody steers.</summary>
    public bool carTurns;

    /// <summary>Whether the player turns the camera now, or let go less than <see cref="idleBeforeAutoTurn"/> ago.</summary>
    public bool PlayerSteering => idle < idleBeforeAutoTurn;

    /// <summary>The orbit input set by buttons of the screen (-1 to 1), added to the orbit axes.</summary>
    public float orbitX, orbitY;

    /// <summary>Current angle around the car, degrees (0 looks at its nose), and height angle above the floor.</summary>
    public float angle = 35f;
    public float pitch = 14f;
    public float minPitch = 3f, maxPitch = 55f;

    /// <summary>Seconds after the player let go before the camera turns on its own again.</summary>
    public float idleBeforeAutoTurn = 3f;

    private float idle = 99f;

    public Camera? Camera { get; private set; }

    protected override void Awake() => Camera = GetComponent<Camera>() ?? Object.AddComponent<Camera>();

    /// <summary>Turns the camera by a drag of that many pixels.</summary>
    public void Drag(Vector2 pixels)
    {
        angle += pixels.X * 0.3f;
        pitch = Math.Clamp(pitch + pixels.Y * 0.2f, minPitch, maxPitch);
        idle = 0f;
    }

    /// <summary>Brings the camera nearer by <paramref name="steps"/> wheel steps (farther when negative).</summary>
    public void ZoomBy(float steps) => distance = Math.Clamp(distance - steps * 0.6f, minDistance, maxDistance);

    protected override void LateUpdate()
    {
        if (target is null) return;
        float dt = Time.UnscaledDeltaTime;
        var input = World.Input;
        float x = Math.Clamp(input.GetAxis(InputNames.OrbitHorizontal) + orbitX, -1f, 1f);
        float y = Math.Clamp(input.GetAxis(InputNames.OrbitVertical) + orbitY, -1f, 1f);
        float zoom = input.GetAxis(InputNames.Zoom);
        if (MathF.Abs(x) > 0.05f || MathF.Abs(y) > 0.05f) idle = 0f;
        else idle += dt;
        angle += x * orbitSpeed * dt;
        if (orbitingNow && !carTurns && idle >= idleBeforeAutoTurn) angle += autoTurnSpeed * dt;
        angle %= 360f;
        pitch = Math.Clamp(pitch + y * orbitSpeed * 0.5f * dt, minPitch, maxPitch);
        distance = Math.Clamp(distance - zoom * zoomSpeed * dt, minDistance, maxDistance);
        lookOffset += Math.Clamp(targetLookOffset - lookOffset, -6f * dt, 6f * dt);
        Place();
    }

    /// <summary>Puts the camera on its orbit now.</summary>
    public void Place()
    {
        if (target is null) return;
        float a = angle * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        var centre = target.Position + new Vector3(0f, 0.55f, 0f);
        float flat = MathF.Cos(p) * distance;
        var offset = new Vector3(MathF.Sin(a) * flat, MathF.Sin(p) * distance, MathF.Cos(a) * flat);
        var left = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, offset)) * lookOffset;
        Transform.Position = centre + offset + left;
        Transform.LookAt(centre + left);
    }
}
