using System.Numerics;

namespace Racer.Server.Relay;

/// <summary>
/// One race car's track as the relay accepted it. The road a car may cover is a budget that fills at the car's top
/// speed as the relay's own clock runs (never the sender's), up to a small reserve for poses that arrive bunched; each
/// accepted pose spends the distance from the last one. So no run of poses, however they are spread, averages more
/// than the car's top speed, and an honest car's late or lost poses cost nothing.
/// </summary>
public sealed class PoseTrack
{
    private Vector3 last;
    private double lastTime;
    private float budget = float.NaN;

    public PoseTrack(Vector3 start, double time)
    {
        last = start;
        lastTime = time;
    }

    /// <summary>Poses refused in this race.</summary>
    public int Refused { get; private set; }

    /// <summary>Judges a pose received at <paramref name="time"/> (seconds); an accepted one becomes the track's newest.</summary>
    public PoseVerdict Check(Vector3 position, Vector3 velocity, double time, in PoseLimits limits)
    {
        float most = limits.MetresPerSecond;
        float reserve = most * PoseLimits.SlackSeconds + PoseLimits.ToleranceMetres;
        if (float.IsNaN(budget)) budget = reserve;
        float available = MathF.Min(reserve, budget + most * (float)Math.Max(0.0, time - lastTime));
        float step = Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(position.X, position.Z));

        var verdict =
            !float.IsFinite(position.X) || !float.IsFinite(position.Z) || MathF.Abs(position.X) > limits.HalfWidth + PoseLimits.OffRoadMetres ? PoseVerdict.OffRoad
            : !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Z) || new Vector2(velocity.X, velocity.Z).Length() > most ? PoseVerdict.TooFast
            : step > available ? PoseVerdict.Jump
            : PoseVerdict.Accepted;
        if (verdict != PoseVerdict.Accepted)
        {
            Refused++;
            return verdict;
        }
        budget = available - step;
        last = position;
        lastTime = time;
        return verdict;
    }
}
