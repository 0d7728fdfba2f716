namespace Racer.Engine.Timing;

/// <summary>The world's time. Advanced only by the loop; the host or a test passes the real frame time in.</summary>
public sealed class Clock
{
    /// <summary>Game time of one physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A longer frame than this is treated as this long (a stall does not become a jump).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplier of game time; 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Game time since start, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    public double TimeSinceSceneLoad => Time - sceneLoadTime;
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>True while the loop is inside its fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    private double sceneLoadTime;
    private double fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        float capped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * timeScale;
        UnscaledTime += capped;
        Time += DeltaTime;
        fixedAccumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step from the backlog if one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        if (fixedAccumulator + 1e-7 < FixedDeltaTime) return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void EndFrame() => FrameCount++;

    internal void OnSceneLoaded() => sceneLoadTime = Time;
}
