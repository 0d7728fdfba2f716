namespace Racer.Engine.Timing;

/// <summary>Time of the current world, for game code.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Game seconds of this frame; inside a physics step, the step's length.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float GameTime => (float)C.Time;
    public static float FixedTime => (float)C.FixedTime;
    public static float RealTimeSinceStartup => (float)C.RealTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float TimeSinceSceneLoad => (float)C.TimeSinceSceneLoad;
    public static int FrameCount => C.FrameCount;
}
