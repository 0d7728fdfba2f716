using Racer.Engine.Diagnostics;
using Racer.Engine.Numbers;
using Racer.Engine.Scenes;
using Racer.Game.Backend;
using Racer.Game.Foundation;

namespace Racer.Game.Profile;

/// <summary>
/// Turns experience into levels at every scene load, keeping the leftover. Its level data is refreshed when the
/// profile-loaded channel is raised, and its own channel is raised after every refresh.
/// </summary>
public sealed class LevelManager : PersistentSingleton<LevelManager>
{
    public const string OutOfScopeMessage = "Current level is out of scope!";

    private int _currentLevel;
    private int _currentExpAim;
    private SceneDirector? subscribedDirector;
    private GameEventListener? profileListener;

    /// <summary>The channel raised when the backend profile has loaded; <see cref="SetLevel"/> answers it.</summary>
    public GameEvent? profileLoaded;

    public int CurrentLevel => _currentLevel;
    public int CurrentExpAim => _currentExpAim;

    /// <summary>Experience needed to leave level <paramref name="level"/> (from 1): trunc(500 × 1.5^(level − 1)) in single precision.</summary>
    public static int ExpAim(int level)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, OutOfScopeMessage);
        float power = MathF.Pow(1.5f, level - 1);
        float aim = GameMath.MulF(500f, power);
        return aim >= int.MaxValue ? int.MaxValue : (int)aim;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        if (profileLoaded is not null)
        {
            profileListener = new GameEventListener { Event = profileLoaded };
            profileListener.Response.AddListener(SetLevel);
            profileListener.Enable();
        }
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(instance, this) || subscribedDirector is not null) return;
        subscribedDirector = World.Scenes;
        subscribedDirector.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        profileListener?.Disable();
        if (subscribedDirector is not null) subscribedDirector.SceneLoaded -= OnSceneLoaded;
        subscribedDirector = null;
    }

    private void OnSceneLoaded(Scene scene) => UpdateLevelStatus();

    /// <summary>Refreshes level and aim from the stored level and raises this object's channel.</summary>
    public void SetLevel()
    {
        int level = RacerPlayerData.PlayerLevel?.Level ?? 0;
        if (level < 1)
        {
            Log.Error(OutOfScopeMessage);
            return;
        }
        _currentLevel = level;
        _currentExpAim = ExpAim(level);
        GetComponent<ScriptableEventInvoker>()?.Raise();
    }

    /// <summary>Applies every level-up the stored experience pays for.</summary>
    public void UpdateLevelStatus()
    {
        if (RacerPlayerData.PlayerExp is null || RacerPlayerData.PlayerLevel is null) return;
        // An aim of 0 means the level data was never refreshed; a level-up must consume a real aim.
        if (_currentExpAim <= 0) SetLevel();
        while (_currentExpAim > 0 && RacerPlayerData.PlayerExp.Exp >= _currentExpAim)
        {
            RacerPlayerData.SetExperience(RacerPlayerData.PlayerExp.Exp - _currentExpAim);
            RacerPlayerData.UpgradeLevel();
            SetLevel();
            // A stored level that SetLevel refuses leaves the old aim: stop rather than level up on it.
            if (_currentLevel != RacerPlayerData.PlayerLevel.Level) break;
        }
    }
}
