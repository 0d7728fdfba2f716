using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Drives a car's rigid body: ray-cast suspension on each wheel, engine pull through the gears,
/// brakes, tyre grip, steering that narrows with speed, the two steering helpers, the top-speed
/// cap and nitro. The player's car reads the named inputs; other cars take their inputs from code.
/// </summary>
public sealed partial class CarController : Component
{
    // Tuning that the upgrades write.
    public float maxEngineTorque = 300f;
    public float brakeTorque = 2000f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float steerHelperLinearVelStrength = 0.1f;

    /// <summary>Top speed, km/h.</summary>
    public float maxspeed = 200f;

    /// <summary>Nitro is fitted.</summary>
    public bool useNOS;

    public bool canControl;
    public bool engineRunning;

    /// <summary>Speed over the ground, km/h.</summary>
    public float speed;

    /// <summary>-1 reverse, 0 neutral, 1 and up forward.</summary>
    public int currentGear;

    public bool lowBeamHeadlightsOn;
    public bool highBeamHeadlightsOn;

    /// <summary>Centre of mass in the car's own space.</summary>
    public Vector3 centerOfMass = new(0f, -0.2f, 0.05f);

    public float maxSteerAngle = 32f;

    /// <summary>
    /// Sideways acceleration full lock asks for, m/s²: the lock narrows with speed so that the same
    /// stick movement is a sharp turn in town and a clean lane change at 250 km/h.
    /// </summary>
    public float steerLateralAcceleration = StockSteerLateralAcceleration;

    public const float StockSteerLateralAcceleration = 11f;

    /// <summary>How fast the wheels follow the steering input, full locks per second.</summary>
    public float steerSpeed = 3.5f;

    public float tyreGrip = 1.25f;

    /// <summary>Share of the tyres' grip available under braking (brake upgrades raise it above 1).</summary>
    public float brakeGrip = 1f;

    /// <summary>Share of the driven tyres' grip available under power (engine upgrades raise it above 1).</summary>
    public float driveGrip = 1f;
    public float downforce = 1.5f;

    /// <summary>
    /// Air drag of the body, N per (m/s)²; set once from the car's stock tuning, so upgrades to the engine or the top
    /// speed never change it. 0 derives it from the current tuning.
    /// </summary>
    public float airDrag;
    public float antiRoll = 0.5f;

    /// <summary>Nitro charge 0 to 1; burns in 4 s and recharges slowly.</summary>
    public float nosFuel = 1f;
    public float nosBurnPerSecond = 0.25f;
    public float nosRefillPerSecond = 0.06f;
    public float nosPull = 1.6f;
    public float nosSpeedBonus = Racer.Rules.CarEnvelope.NitroSpeedBonus;

    public float minEngineRPM = 900f;
    public float maxEngineRPM = 7200f;
    public float engineRPM;

    /// <summary>Inputs this step: steer -1 to 1, throttle and brake 0 to 1.</summary>
    public float steerInput, throttleInput, brakeInput;
    public bool nitroInput;

    /// <summary>Whether this car reads the player's named inputs (set when registered as the player).</summary>
    public bool usePlayerInput;

    public CarWheel[] wheels = Array.Empty<CarWheel>();

    private readonly Gearbox gearbox = new();
    private float steer;
    // The brake has been held since before the car stopped: it holds the car still instead of reversing.
    private bool brakeHeldFromMotion;
    private float[] previousCompression = Array.Empty<float>();

    public Rigidbody? Rigid { get; private set; }
    public Gearbox Gearbox => gearbox;
    public CarWheel? FirstWheel => wheels.Length > 0 ? wheels[0] : null;
    public Vector3 CenterOfMassWorld => Transform.TransformPoint(centerOfMass);

    /// <summary>Nitro is burning this step.</summary>
    public bool nitroActive { get; private set; }

    /// <summary>Speed along the car's nose, km/h (negative when rolling back).</summary>
    public float ForwardSpeed => Rigid is null ? 0f : Vector3.Dot(Rigid.Velocity, Transform.Forward) * 3.6f;

    /// <summary>Engine speed as a share from idle to the limiter.</summary>
    public float RevShare => engineRunning ? (engineRPM - minEngineRPM) / (maxEngineRPM - minEngineRPM) : 0f;

    public int GroundedWheels
    {
        get
        {
            int n = 0;
            foreach (var w in wheels) if (w.IsGrounded) n++;
            return n;
        }
    }

    public void StartEngine()
    {
        engineRunning = true;
        if (currentGear == 0) gearbox.SetForward();
    }

    public void KillEngine()
    {
        engineRunning = false;
        engineRPM = 0f;
    }

    protected override void Awake()
    {
        Rigid = GetComponent<Rigidbody>();
        if (wheels.Length == 0) wheels = GetComponentsInChildren<CarWheel>(includeInactive: true);
        previousCompression = new float[wheels.Length];
    }

    protected override void FixedUpdate()
    {
        var rb = Rigid;
        if (rb is null || rb.IsKinematic)
        {
            speed = 0f;
            return;
        }
        float dt = Racer.Engine.Timing.Time.FixedDeltaTime;
        if (previousCompression.Length != wheels.Length) previousCompression = new float[wheels.Length];
        rb.CenterOfMass = centerOfMass;
        ReadInputs(dt);
        speed = rb.Velocity.Length() * 3.6f;
        float forwardKmh = ForwardSpeed;
        UpdateGear(forwardKmh);
        UpdateSteer(dt, forwardKmh);
        Suspension(rb, dt);
        Tyres(rb, dt, forwardKmh);
        Helpers(rb, forwardKmh);
        CapSpeed(rb);
        rb.AddForce(-Transform.Up * (downforce * rb.Velocity.LengthSquared()));
        speed = rb.Velocity.Length() * 3.6f;
        currentGear = engineRunning ? gearbox.Gear : 0;
        engineRPM = engineRunning ? minEngineRPM + (maxEngineRPM - minEngineRPM) * gearbox.RevShare(forwardKmh, maxspeed) : 0f;
    }

    // The named inputs drive the player's car; code sets the inputs of any other car.
    private void ReadInputs(float dt)
    {
        if (usePlayerInput)
        {
            var input = World.Input;
            float horizontal = input.GetAxis(Racer.Engine.Input.InputNames.Horizontal);
            steerInput = canControl && LaneAssistSteer(horizontal, input.IsAxisDigital(Racer.Engine.Input.InputNames.Horizontal), out float assisted)
                ? assisted
                : ShapePlayerSteer(horizontal, dt);
            float vertical = input.GetAxis(Racer.Engine.Input.InputNames.Vertical);
            throttleInput = MathF.Max(vertical, input.GetButton(Racer.Engine.Input.InputNames.Throttle) ? 1f : 0f);
            brakeInput = MathF.Max(-vertical, input.GetButton(Racer.Engine.Input.InputNames.Brake) ? 1f : 0f);
            nitroInput = input.GetButton(Racer.Engine.Input.InputNames.Nitro);
            highBeamHeadlightsOn = canControl && (input.GetButton(Racer.Engine.Input.InputNames.HighBeam) || input.GetButton(Racer.Engine.Input.InputNames.Horn));
            if (canControl && !CarKitSettings.useAutomaticGear)
            {
                if (input.GetButtonDown(Racer.Engine.Input.InputNames.GearUp)) gearbox.ShiftUp();
                if (input.GetButtonDown(Racer.Engine.Input.InputNames.GearDown)) gearbox.ShiftDown();
            }
        }
        if (!canControl)
        {
            shapedSteer = 0f;
            assistLane = -1;
            steerInput = 0f;
            throttleInput = 0f;
            brakeInput = 0f;
            nitroInput = false;
        }
        steerInput = Math.Clamp(steerInput, -1f, 1f);
        throttleInput = Math.Clamp(throttleInput, 0f, 1f);
        brakeInput = Math.Clamp(brakeInput, 0f, 1f);
    }

    private void UpdateGear(float forwardKmh)
    {
        // Braking to a stop holds the car there; a fresh press of the brake at a standstill, with no throttle,
        // selects reverse, and throttle selects a forward gear again.
        if (brakeInput <= 0.05f) brakeHeldFromMotion = false;
        else if (gearbox.Gear >= 0 && forwardKmh >= 2f) brakeHeldFromMotion = true;
        if (gearbox.Gear == -1)
        {
            if (throttleInput > 0.05f && forwardKmh > -3f) gearbox.SetForward();
        }
        else if (brakeInput > 0.05f && !brakeHeldFromMotion && throttleInput < 0.05f && forwardKmh < 2f) gearbox.SetReverse();
        if (gearbox.Gear > 0 && (CarKitSettings.useAutomaticGear || !usePlayerInput)) gearbox.UpdateAutomatic(forwardKmh, maxspeed);
    }

    private void UpdateSteer(float dt, float forwardKmh)
    {
        float lockAngle = CurrentLock(forwardKmh);
        float wanted = usePlayerInput && canControl && assistLane < 0 ? CentringSteer(steerInput, forwardKmh) : steerInput;
        float target = wanted * lockAngle;
        float maxMove = steerSpeed * MathF.Max(lockAngle, 1f) * dt;
        steer += Math.Clamp(target - steer, -maxMove, maxMove);
        // The lock narrows as the car speeds up; the wheels never stay turned past it.
        steer = Math.Clamp(steer, -lockAngle, lockAngle);
        foreach (var w in wheels) w.SteerAngle = w.IsSteered ? steer : 0f;
    }
}
