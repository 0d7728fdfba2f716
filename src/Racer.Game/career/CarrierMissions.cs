namespace Racer.Game.Career;

/// <summary>
/// One career mission: its goal, limits and reward as authored, plus the run-time flags that say what the player
/// did with it in this run. The flags are never saved; progress lives in "CompletedLastMission".
/// </summary>
public sealed class CarrierMissions
{
    /// <summary>The race mode the mission was written for (not read by the logic).</summary>
    public enum GameMode { OneWay, TwoWay, TimeAttack, Bomb }

    /// <summary>The map mood the mission was written for (not read by the logic).</summary>
    public enum SceneMode { Any, Day, Night, Rainy, Sunset }

    /// <summary>The kind of car the mission was written for (not read by the logic).</summary>
    public enum CarType { Any, Compact, Sedan, Sport, Super }

    public string missionDescription = "";

    public bool isMissionCompleted;
    public bool isRewardClaimed;
    public bool isMissionPlayAgain;

    public GameMode gameMode;
    public SceneMode sceneMode;
    public CarType carType;

    /// <summary>Time limit in seconds; for speed-stretch missions, the seconds to hold above <see cref="overKm"/>.</summary>
    public float seconds;

    /// <summary>Target speed in km/h.</summary>
    public float speed;

    /// <summary>Target distance in metres.</summary>
    public float distance;

    public int nearMiss;
    public int nearMissCombo;
    public float aboveKilometer;

    /// <summary>Speed in km/h above which a speed stretch counts.</summary>
    public float overKm;

    /// <summary>Seconds to hold in the opposite lanes in one stretch.</summary>
    public float oppositeDirection;

    public float wrongWayDistance;
    public int score;
    public int coinReward;
}
