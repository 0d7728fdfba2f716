using Racer.Game.Foundation;
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Timing;
using Racer.Game.Platform;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Race;

/// <summary>
/// The player car's race: distance, score, near misses and combos, high-speed and opposite-lane time, the
/// mode rules, hard crashes, keeping the car on the road, and the end of the race with its four coin amounts.
/// </summary>
public sealed partial class VX_PlayerHandler : Component
{
    public CarController? carController;
    public Rigidbody? rigid;
    public bool canCrash = true;

    public float maxEngineTorque = 300f;
    public float maxBrakeTorque = 2000f;
    public float maxHandlingStrength = 0.1f;
    public float maxSpeed = 360f;

    public int requiredSpeedForMissionOne = 120;
    public int requiredSpeedForMissionTwo = 160;
    public int requiredSpeedForMissionThree = 200;
    public float requiredSpeedTimeOne;
    public float requiredSpeedTimeTwo;
    public float requiredSpeedTimeThree;

    public bool crashed;

    /// <summary>Why this car's race ended (none while it runs).</summary>
    public RaceEndReason endReason;
    public float score;
    public float timeLeft = 100f;
    public int combo;
    public int maxCombo;
    public float distanceToNextPlayer = -9999f;
    public int gear;
    public float speed;
    public float distance;
    public float previousDistance;
    public float highSpeedCurrent;
    public float highSpeedTotal;
    public float opposideDirectionCurrent;
    public float opposideDirectionTotal;
    public Vector3 previousPosition;
    public float time;
    public string? currentTrafficCarNameLeft;
    public string? currentTrafficCarNameRight;
    public int nearMisses;

    /// <summary>Free space beside the car at the last near miss, metres.</summary>
    public float lastNearMissGap;
    public float comboTime;
    public bool bombTriggered;
    public float bombHealth = 100f;
    public AudioSource? hornSource;

    /// <summary>The rush of a car passing close, played on the side it passed.</summary>
    public AudioSource? whooshSource;
    public INetworkIdentity? lumenView;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action<VX_PlayerHandler, int, int>? OnNearMiss;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised on every near miss: the car, the points truncated, the side (0 left, 1 right).</summary>
    public static event Action<VX_PlayerHandler, int, int>? OnNearMiss { add => State.OnNearMiss += value; remove => State.OnNearMiss -= value; }

    private static VX_VeloraProperties Kit => VX_VeloraProperties.Instance;

    public int minimumSpeedForGainScore => (int)Kit._minimumSpeedForGainScore;
    public int minimumSpeedForHighSpeed => (int)Kit._minimumSpeedForHighSpeed;
    public float minimumCollisionForGameOver => Kit._minimumCollisionForGameOver;
    public float totalDistanceMoneyMP => Kit._totalDistanceMoneyMP;
    public float totalNearMissMoneyMP => Kit._totalNearMissMoneyMP;
    public float totalOverspeedMoneyMP => Kit._totalOverspeedMoneyMP;
    public float totalOppositeDirectionMP => Kit._totalOppositeDirectionMP;

    /// <summary>False for the opponent's car in an online race, which the network moves.</summary>
    public bool IsLocal => lumenView is null || lumenView.IsMine;

    protected override void Awake()
    {
        carController = GetComponent<CarController>();
        rigid = GetComponent<Rigidbody>();
        if (rigid is not null)
        {
            rigid.Drag = 0f;
            rigid.AngularDrag = 0.1f;
        }
        previousPosition = Transform.Position;
        foreach (var upgrade in Object.GetComponentsInChildren<IUpgradeMaximum>(includeInactive: true)) upgrade.TakeMaximum(this);
    }

    protected override void OnEnable()
    {
        if (carController is not null && !carController.engineRunning) carController.StartEngine();
        lumenView = GetComponent<INetworkIdentity>();
        if (!IsLocal) return;
        hornSource ??= VX_CreateAudioSource.NewAudioSource(Object, "Horn", 10f, 100f, 1f, Kit.hornClip, true, false, false);
        whooshSource ??= VX_CreateAudioSource.NewAudioSource(Object, "Near Miss Whoosh", 2f, 60f, 0.8f, RaceAudio.NearMissWhoosh, false, false, false);
        CheckGroundGap();
    }

    // True while the race rules apply to this car.
    private bool Racing
    {
        get
        {
            var race = VX_GamePlayHandler.Instance;
            return IsLocal && race is not null && race.gameStarted && !crashed;
        }
    }

    protected override void Update()
    {
        if (!Racing)
        {
            // Rolling before the start (or after the end) is not part of the race's distance.
            previousPosition = Transform.Position;
            return;
        }
        var race = VX_GamePlayHandler.Instance!;
        if (carController is not null)
        {
            speed = carController.speed;
            gear = carController.currentGear;
        }
        if (!ApplyFrameRules(Time.DeltaTime, Transform.Position, race.mode, RaceSetup.CareerRace)) return;
        CheckStatus();
    }

    protected override void FixedUpdate()
    {
        if (!Racing) return;
        CheckNearMiss();
    }

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision);

    /// <summary>The crash rule for one contact: a hard hit on traffic ends the race (or drains the bomb).</summary>
    public void HandleCollision(Collision collision)
    {
        if (!IsLocal || VX_GamePlayHandler.Instance is null || !canCrash || crashed) return;
        float impact = collision.Impulse.Length() / 1000f;
        if (impact < minimumCollisionForGameOver) return;
        CrashSound(impact);
        combo = 0;
        float severity = impact / MathF.Max(minimumCollisionForGameOver, 1f);
        var rules = GameModes.RulesOf((int)VX_GamePlayHandler.Instance.mode);
        bool ending = collision.Object.Layer == Kit.trafficCarLayer && rules.CrashEndsRace;
        CrashFeedback.Hit(VX_GamePlayHandler.Instance, collision.Point, collision.Normal, severity, ending);
        if (collision.Object.Layer != Kit.trafficCarLayer) return;
        if (!rules.CrashEndsRace)
        {
            rules.Hit(this, impact);
            return;
        }
        Freeze();
        endReason = RaceEndReason.Crash;
        if (RaceSetup.CareerRace)
        {
            VX_GamePlayHandler.Instance.CareerRace?.FailMission();
            MissionState();
        }
        else GameOver();
    }
}
