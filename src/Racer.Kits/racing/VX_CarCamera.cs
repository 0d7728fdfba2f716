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

    /// <summary>Extra degrees of view at the car's top speed.</summary>
    public float speedFieldOfView = 14f;

    /// <summary>How quickly the camera catches up with where it should be, per second.</summary>
    public float followSharpness = 10f;

    private bool placed;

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
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var wanted = t.Position + Vector3.Transform(offset, heading);
        var lookAt = t.Position + Vector3.Transform(look, heading);
        float dt = Time.UnscaledDeltaTime;
        // The bumper view is bolted on; the chase views trail a little.
        if (!placed || view == CarCameraView.Bumper || dt <= 0f) Transform.Position = wanted;
        else
        {
            float k = 1f - MathF.Exp(-followSharpness * dt);
            var p = Transform.Position;
            // Along the road the camera keeps its distance exactly; it eases only sideways and up.
            var eased = p + (wanted - p) * k;
            Transform.Position = new Vector3(eased.X, eased.Y, wanted.Z);
        }
        placed = true;
        Transform.LookAt(lookAt);
        if (Camera is not null)
        {
            var car = t.Object.GetComponent<CarController>();
            float share = car is null ? 0f : Math.Clamp(car.speed / MathF.Max(car.maxspeed, 1f), 0f, 1.2f);
            Camera.FieldOfView = baseFieldOfView + speedFieldOfView * share;
        }
    }
}
