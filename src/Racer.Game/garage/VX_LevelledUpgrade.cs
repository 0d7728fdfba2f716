using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Garage;

/// <summary>
/// A performance upgrade with levels 0 to 5, kept per car under car key + its suffix. Level 0 is the car's own tuning,
/// level 5 its maximum; the maximum is never below the car's own value, so no level ever weakens a car.
/// </summary>
internal abstract class VX_LevelledUpgrade : Component, IVehicleUpgrade, IUpgradeMaximum
{
    public const int MaxLevel = 5;

    private CarController? _carController;
    private int level;
    private float defaultValue = -1f;

    /// <summary>The level-5 value; raised to the car's own value if set below it.</summary>
    public float maximum;

    public CarController? carController => _carController ??= GetComponentInParent<CarController>();

    public abstract VehicleUpgradeKind UpgradeKind { get; }

    /// <summary>The key suffix the level is kept under ("EngineLevel" ...).</summary>
    public abstract string KeySuffix { get; }

    /// <summary>0 to 5; a value outside that range is ignored.</summary>
    public int UpgradeLevel
    {
        get => level;
        set { if (value is >= 0 and <= MaxLevel) level = value; }
    }

    /// <summary>The car's own value (captured from the controller on first use), -1 until then.</summary>
    public float DefaultValue => defaultValue;

    public float Maximum => MathF.Max(maximum, defaultValue);

    /// <summary>The tuning value of a level: the default at 0 rising evenly to the maximum at 5.</summary>
    public float ValueAt(int atLevel)
    {
        float t = Math.Clamp(atLevel / (float)MaxLevel, 0f, 1f);
        return defaultValue + t * (Maximum - defaultValue);
    }

    protected abstract float Read(CarController car);

    /// <summary>Writes a level's tuning into the car; <paramref name="share"/> is the level as a share of the maximum level.</summary>
    protected abstract void Write(CarController car, float value, float share);

    /// <summary>Takes the maximum the car's data gives, from its player handler.</summary>
    public abstract void TakeMaximum(VX_PlayerHandler car);

    private string Key => CarKeys.CarKey(this) + KeySuffix;

    private void Capture()
    {
        if (defaultValue < 0f && carController is { } c) defaultValue = Read(c);
    }

    public void Initialize()
    {
        Capture();
        UpgradeLevel = PrefStore.GetInt(Key, 0);
        Apply();
    }

    /// <summary>Drives this race at another level (the daily challenge's stock car) without storing it.</summary>
    public void ApplyForRace(int atLevel)
    {
        UpgradeLevel = atLevel;
        Apply();
    }

    public void UpdateStats()
    {
        if (carController is null) return;
        Apply();
        PrefStore.SetInt(Key, level);
    }

    private void Apply()
    {
        Capture();
        if (carController is { } c && defaultValue >= 0f) Write(c, ValueAt(level), level / (float)MaxLevel);
    }
}
