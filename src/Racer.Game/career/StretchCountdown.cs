namespace Racer.Game.Career;

/// <summary>
/// Counts down a stretch of whole seconds during which a condition must hold without a break. Between stretches
/// <see cref="secondsLeft"/> holds the length; during one it holds the whole second the stretch started in.
/// </summary>
internal struct StretchCountdown
{
    /// <summary>Start second of the running stretch, or the length between stretches; 0 before the first frame.</summary>
    public int secondsLeft;

    /// <summary>
    /// Advances by one frame at race time <paramref name="time"/>. Returns the seconds still to hold and whether
    /// the stretch is complete. A start second equal to 0 or to the length restarts the stretch on every frame
    /// until the whole second changes, because those values also mean "no stretch running".
    /// </summary>
    public (int Remaining, bool Complete) Step(bool holds, float time, int length)
    {
        if (!holds)
        {
            secondsLeft = length;
            return (length, false);
        }
        int now = (int)time;
        if (secondsLeft == 0 || secondsLeft == length) secondsLeft = now;
        int elapsed = now - secondsLeft;
        return (secondsLeft + length - now, elapsed >= length);
    }
}
