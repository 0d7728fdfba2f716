using System.Numerics;

namespace Racer.Engine.Tweening;

/// <summary>
/// A smooth curve through every given point (Catmull-Rom), evaluated by the fraction of its length
/// so that a linear tween moves along it at an even speed.
/// </summary>
public sealed class CurvePath
{
    private const int SamplesPerSegment = 16;
    private readonly Vector3[] points;
    private readonly float[] cumulative;   // length up to each sample
    private readonly Vector3[] samples;

    public CurvePath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A path needs at least two points.", nameof(points));
        this.points = points.ToArray();
        int segments = this.points.Length - 1;
        samples = new Vector3[segments * SamplesPerSegment + 1];
        cumulative = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = AtSegmentParameter(i / (float)SamplesPerSegment);
            if (i > 0) cumulative[i] = cumulative[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        }
    }

    public IReadOnlyList<Vector3> Points => points;
    public float Length => cumulative[^1];

    /// <summary>The point at a fraction (0 to 1, clamped) of the path's length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        fraction = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        if (Length <= 0f) return fraction < 1f ? points[0] : points[^1];
        float target = fraction * Length;
        int hi = Array.BinarySearch(cumulative, target);
        if (hi >= 0) return AtSegmentParameter(hi / (float)SamplesPerSegment);
        hi = ~hi;
        if (hi >= cumulative.Length) return points[^1];
        int lo = hi - 1;
        float span = cumulative[hi] - cumulative[lo];
        float k = span <= 0f ? 0f : (target - cumulative[lo]) / span;
        return AtSegmentParameter((lo + k) / SamplesPerSegment);
    }

    // u runs from 0 (first point) to the number of segments (last point).
    private Vector3 AtSegmentParameter(float u)
    {
        int segments = points.Length - 1;
        int i = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        float t = Math.Clamp(u - i, 0f, 1f);
        var p0 = points[Math.Max(0, i - 1)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(points.Length - 1, i + 2)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
