namespace Racer.Engine.Timing;

/// <summary>The world's time. Advanced only by the loop; the host or a test passes the real frame time in.</summary>
public sealed class Clock
{
    /// <summary>Game time of one physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A longer frame than this, in real or game time, is treated as this long (a stall does not become a jump).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The largest time scale; more would turn one frame into thousands of physics steps.</summary>
    public const float MaximumTimeScale = 100f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time of one physics step; at least a tenth of a millisecond.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value >= 1e-4f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Multiplier of game time from 0 to <see cref="MaximumTimeScale"/>; 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value is >= 0f and <= MaximumTimeScale ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Game time since start, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time since start: the sum of the (capped) unscaled frame times.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since start: the sum of the frame times the host passed in, stalls included.</summary>
    public double RealTime { get; private set; }

    public double TimeSinceSceneLoad => Time - sceneLoadTime;
    public double FixedTime { get; private set; }

    /// <summary>Frames completed so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while the loop is inside its fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    // Counts frames begun, so work queued before or during a frame can wait for the next one.
    internal int FrameSerial { get; private set; }

    private double sceneLoadTime;
    private double fixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameSerial++;
        RealTime += realDelta;
        float capped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        // Game time is capped too, so a high time scale cannot turn one frame into hundreds of physics steps.
        DeltaTime = MathF.Min(capped * timeScale, MaximumDeltaTime);
        UnscaledTime += capped;
        Time += DeltaTime;
        fixedAccumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step from the backlog if one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        if (fixedAccumulator + 1e-7 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        FixedTime += fixedDeltaTime;
        return true;
    }

    internal void EndFrame() => FrameCount++;

    internal void OnSceneLoaded() => sceneLoadTime = Time;
}
