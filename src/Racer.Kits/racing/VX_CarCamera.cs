using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// The race camera: follows the player car in one of several views (close chase, far chase, bumper,
/// a high cinematic one), widening its view with speed. The Camera button or <see cref="ChangeCamera"/>
/// moves to the next view; the choice is kept for the next race.
/// </summary>
public sealed class VX_CarCamera : Component
{
    /// <summary>The kit's own preference for the chosen view.</summary>
    public const string ViewKey = "VX_CarCameraView";

    public Transform? playerCar;
    public CarCameraView view = CarCameraView.Chase;

    /// <summary>Whether the view is read from and written to the preferences.</summary>
    public bool rememberView = true;

    public float baseFieldOfView = 60f;

    /// <summary>Extra degrees of view at <see cref="fieldOfViewSpeed"/>, growing faster toward it.</summary>
    public float speedFieldOfView = 24f;

    /// <summary>Speed of the widest view, km/h.</summary>
    public float fieldOfViewSpeed = 360f;

    /// <summary>How quickly the camera catches up with the car's height, per second.</summary>
    public float followSharpness = 10f;

    /// <summary>How quickly the view turns after the car's heading, per second (high: no swing behind the car).</summary>
    public float headingSharpness = 25f;

    /// <summary>Camera shake close to the car's top speed, metres at the limit.</summary>
    public float topSpeedShake = 0.035f;

    private bool placed;
    private float smoothYaw;
    private float shakeLeft, shakeSeconds, shakeStrength, shakeTime;

    /// <summary>Shakes the view for a moment (a crash, an explosion): strength in metres, fading over the seconds.</summary>
    public void Shake(float strength, float seconds)
    {
        // A weaker shake does not cut a stronger one short.
        if (shakeLeft > 0f && shakeStrength * (shakeLeft / shakeSeconds) > strength) return;
        shakeStrength = strength;
        shakeSeconds = shakeLeft = MathF.Max(seconds, 0.01f);
    }

    /// <summary>The field of view at a speed: wider the faster, most of the widening in the upper range.</summary>
    public float FieldOfViewAt(float kmh)
    {
        float t = Math.Clamp(kmh / MathF.Max(fieldOfViewSpeed, 1f), 0f, 1.1f);
        return baseFieldOfView + speedFieldOfView * t * t * (1.6f - 0.6f * t);
    }

    public Camera? Camera { get; private set; }

    public static readonly int ViewCount = Enum.GetValues<CarCameraView>().Length;

    protected override void Awake()
    {
        Camera = GetComponent<Camera>() ?? Object.AddComponent<Camera>();
        if (Object.Tag == "Untagged") Object.Tag = Camera.MainCameraTag;
        if (rememberView)
        {
            int stored = PrefStore.GetInt(ViewKey, (int)view);
            if (stored >= 0 && stored < ViewCount) view = (CarCameraView)stored;
        }
    }

    /// <summary>Moves to the next view.</summary>
    public void ChangeCamera()
    {
        view = (CarCameraView)(((int)view + 1) % ViewCount);
        placed = false;
        if (rememberView) PrefStore.SetInt(ViewKey, (int)view);
    }

    private Transform? Target => playerCar ?? CarSpawner.PlayerVehicle?.Transform;

    /// <summary>Where the camera sits and looks from the car, in the car's own space: position, look point.</summary>
    public static (Vector3 Offset, Vector3 Look) ViewPose(CarCameraView view) => view switch
    {
        CarCameraView.FarChase => (new Vector3(0f, 3.6f, -10.5f), new Vector3(0f, 1.2f, 6f)),
        CarCameraView.Bumper => (new Vector3(0f, 0.55f, 2.1f), new Vector3(0f, 0.5f, 30f)),
        CarCameraView.Cinematic => (new Vector3(0f, 7.5f, -9f), new Vector3(0f, 0f, 10f)),
        _ => (new Vector3(0f, 2.3f, -6.2f), new Vector3(0f, 1f, 5f)),
    };

    protected override void LateUpdate()
    {
        if (World.Input.GetButtonDown(InputNames.Camera)) ChangeCamera();
        var t = Target;
        if (t is null) return;
        var (offset, look) = ViewPose(view);
        // Follow the car's heading but not its roll and pitch, so bumps do not shake the picture.
        var fwd = t.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float dt = Time.UnscaledDeltaTime;
        float gameDt = Time.DeltaTime;
        if (!placed || view == CarCameraView.Bumper || dt <= 0f) smoothYaw = yaw;
        else smoothYaw += WrapAngle(yaw - smoothYaw) * (1f - MathF.Exp(-headingSharpness * dt));
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, smoothYaw);
        var wanted = t.Position + Vector3.Transform(offset, heading);
        var lookAt = t.Position + Vector3.Transform(look, heading);
        // The bumper view is bolted on; the chase views ease only up and down, and sit exactly behind the car.
        if (!placed || view == CarCameraView.Bumper || dt <= 0f) Transform.Position = wanted;
        else
        {
            float k = 1f - MathF.Exp(-followSharpness * dt);
            var p = Transform.Position;
            Transform.Position = new Vector3(wanted.X, p.Y + (wanted.Y - p.Y) * k, wanted.Z);
        }
        placed = true;
        var car = t.Object.GetComponent<CarController>();
        float kmh = car?.speed ?? 0f;
        Transform.Position += ShakeOffset(car, kmh, gameDt);
        Transform.LookAt(lookAt);
        if (Camera is not null) Camera.FieldOfView = FieldOfViewAt(kmh);
    }

    // A light tremble near the car's top speed and the fading jolt of a shake, from a few sines (no randomness).
    private Vector3 ShakeOffset(CarController? car, float kmh, float dt)
    {
        shakeTime += dt;
        float amount = 0f;
        if (car is not null && view != CarCameraView.Cinematic)
        {
            float share = Math.Clamp((kmh / MathF.Max(car.maxspeed, 1f) - 0.75f) / 0.25f, 0f, 1f);
            amount = topSpeedShake * share;
        }
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            amount += shakeStrength * (shakeLeft / shakeSeconds);
        }
        if (amount <= 0f) return Vector3.Zero;
        float s = shakeTime;
        return new Vector3(MathF.Sin(s * 37f) + 0.5f * MathF.Sin(s * 91f), MathF.Sin(s * 43f + 1.3f) + 0.5f * MathF.Sin(s * 77f), 0f) * amount;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
