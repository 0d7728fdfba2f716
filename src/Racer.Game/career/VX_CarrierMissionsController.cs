using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Career;

/// <summary>
/// Judges the selected career phase's mission every frame of a career race against the player car's counters,
/// keeps the two in-race mission texts current, and ends the race as a success or a failure.
/// </summary>
public sealed class VX_CarrierMissionsController : Component, ICareerRace
{
    public const string MissionCompletedText = "Mission Completed";
    public const string MissionFailedText = "Mission Failed";

    public CarrierPhaseCollector? phaseCollector;
    public Text? missionFirstInfoOnGame;
    public Text? missionSecondInfoOnGame;
    public CarrierMissions? _currentCarrierMission;
    public int _currentPhase;
    public bool isMissionCompleted;
    public bool isMissionFailure;
    public string missionCompleted = MissionCompletedText;
    public string missionFailed = MissionFailedText;

    /// <summary>The local player car, assigned by the race controller when it spawns the car.</summary>
    public VX_PlayerHandler? playerHandler;

    public int remainingDistance;
    public int remainingNearMiss;
    public int remainingAboveKilometer;
    public int remainingOppositeDirection;

    private StretchCountdown stretch;

    /// <summary>Raised when the mission succeeds; the evaluator itself listens to it.</summary>
    public event Action? OnPhaseCompleted;

    /// <summary>Start second of a running stretch, or the stretch length between stretches.</summary>
    public int secondsLeft
    {
        get => stretch.secondsLeft;
        set => stretch.secondsLeft = value;
    }

    protected override void OnEnable()
    {
        OnPhaseCompleted += CurrentPhaseCompleted;
        phaseCollector ??= CarrierPhaseCollector.Instance;
        _currentPhase = CareerProgress.SelectedPhase;
        _currentCarrierMission = phaseCollector?.MissionOf(_currentPhase);
        if (_currentCarrierMission is { isMissionCompleted: true }) _currentCarrierMission.isMissionPlayAgain = true;
    }

    protected override void OnDisable() => OnPhaseCompleted -= CurrentPhaseCompleted;

    /// <summary>Whether the mission has an outcome; it is decided once and never changes afterwards.</summary>
    public bool IsDecided => isMissionCompleted || isMissionFailure;

    protected override void Update()
    {
        if (IsDecided || playerHandler is null || _currentCarrierMission is null) return;
        if (CareerPhaseTable.CategoryOf(_currentPhase) is not { } category) return;
        var step = MissionRules.Judge(category, _currentCarrierMission, Counters(playerHandler), ref stretch);
        if (step.Failed)
        {
            MissionFailed();
            return;
        }
        if (step.FirstText is { } first) Write(missionFirstInfoOnGame, first);
        if (step.SecondText is { } second) Write(missionSecondInfoOnGame, second);
        if (step.RemainingDistance is { } d) remainingDistance = d;
        if (step.RemainingNearMiss is { } n) remainingNearMiss = n;
        if (step.RemainingAboveKilometer is { } a) remainingAboveKilometer = a;
        if (step.RemainingOppositeDirection is { } o) remainingOppositeDirection = o;
        if (step.Succeeded) OnPhaseCompleted?.Invoke();
    }

    /// <summary>The car's counters as the rules read them: its distance in metres.</summary>
    public static MissionCounters Counters(VX_PlayerHandler car) => new(
        car.time, car.distance * 1000f, car.speed, car.nearMisses, car.combo, car.opposideDirectionCurrent, car.bombHealth, car.crashed);

    public void MissionFailed()
    {
        if (IsDecided) return;
        isMissionFailure = true;
        Write(missionFirstInfoOnGame, missionFailed);
        Write(missionSecondInfoOnGame, missionFailed);
        playerHandler?.MissionState();
    }

    public void CurrentPhaseCompleted()
    {
        if (IsDecided) return;
        if (_currentCarrierMission is not null) _currentCarrierMission.isMissionCompleted = true;
        isMissionCompleted = true;
        playerHandler?.MissionState();
        Write(missionFirstInfoOnGame, missionCompleted);
        Write(missionSecondInfoOnGame, missionCompleted);
    }

    void ICareerRace.BindPlayer(VX_PlayerHandler player) => playerHandler = player;

    // A crash of the car ends the race; the texts stay as they were. A goal the counters had already reached
    // when the car hit something came first, and the mission is completed instead.
    void ICareerRace.FailMission()
    {
        if (IsDecided) return;
        if (playerHandler is not null && _currentCarrierMission is not null && CareerPhaseTable.CategoryOf(_currentPhase) is { } category)
        {
            var before = Counters(playerHandler) with { Crashed = false };
            if (MissionRules.Judge(category, _currentCarrierMission, before, ref stretch) is { Failed: false, Succeeded: true })
            {
                OnPhaseCompleted?.Invoke();
                return;
            }
        }
        isMissionFailure = true;
    }

    private static void Write(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
