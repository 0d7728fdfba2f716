/*
 * Checks tweens, easing curves and curve paths. The static Tweens calls add a tween to the world
 * the test has just made, and stepping that world advances it, reports the eased value to the step
 * callback and at the end fires OnComplete. Most tests therefore create the world first, start
 * tweens, step a known time and then look at flags, values or counts. The curve and path tests
 * call Easing and CurvePath directly and need no world.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Tweening;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The tween lasts 1 s, so a row completes after (delay + 1) / time scale * 60 frames, with the
    /// scale left out for unscaled tweens: a 0.5 s delay gives 90 and double speed gives 30. The
    /// rows with 59 and 89 frames pin the frame just before. 1/60 is not exact in binary, yet
    /// completion must not slip a frame through rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f, 60, true)]
    [InlineData(1f, false, 0f, 59, false)]
    [InlineData(0f, false, 0f, 600, false)]  // frozen game time holds a game-time tween
    [InlineData(0f, true, 0f, 60, true)]     // a real-time tween runs on
    [InlineData(2f, false, 0f, 30, true)]
    [InlineData(1f, false, 0.5f, 89, false)]
    [InlineData(1f, false, 0.5f, 90, true)]
    [InlineData(0f, true, 0.5f, 90, true)]
    public void Completion_follows_game_or_real_time(float timeScale, bool unscaled, float delay, int frames, bool complete)
    {
        using var world = new World();
        world.Clock.TimeScale = timeScale;
        bool done = false;
        var t = Tweens.Value(0f, 10f, 1f, _ => { }).SetUnscaled(unscaled).SetDelay(delay).OnComplete(() => done = true);

        world.StepFrames(frames, Frame);
        Assert.Equal(complete, done);
        Assert.Equal(complete, t.IsComplete);
        if (complete) Assert.Equal(10f, t.Value);
        // A frozen tween has not advanced at all, which is stronger than merely being incomplete.
        if (timeScale == 0f && !unscaled) Assert.Equal(0f, t.Elapsed);
    }

    [Fact]
    public void Every_step_reports_the_eased_value_and_the_last_is_exactly_the_end()
    {
        using var world = new World();
        var seen = new List<float>();
        Tweens.Value(2f, 4f, 0.1f, seen.Add, Ease.Linear);
        world.StepFrames(10, 0.02f);

        // 0.1 s in steps of 0.02 s is 5 calls. The start value 2 is not reported, and the five
        // frames after the end add nothing.
        Assert.Equal(5, seen.Count);
        // Each step covers a fifth of the range from 2 to 4, or 0.4. These values are rounded
        // before comparing, while the final one must equal 4 with no tolerance.
        Assert.Equal(new[] { 2.4f, 2.8f, 3.2f, 3.6f }, seen.Take(4).Select(v => MathF.Round(v, 4)));
        Assert.Equal(4f, seen[^1]);
    }

    /// <summary>
    /// The expected values come from the curve formulas. For InOutCirc at 0.25 that is (1 - sqrt(1
    /// - 0.5 * 0.5)) / 2 = 0.0669873, and for OutQuad at 0.5 it is 1 - 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.9330127f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // A NaN input must give exactly 0, so it cannot spread into the animated value.
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
        Assert.Equal(Ease.OutQuad, Easing.Default);
    }

    [Fact]
    public void A_path_passes_through_every_point_and_ends_on_the_last()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(100, 300, 0), new Vector3(400, 0, 0), new Vector3(500, 100, 0) };
        var path = new CurvePath(points);
        for (int i = 0; i < points.Length; i++)
        {
            // The path is sampled at 1001 places and the closest sample counts. Straight lines
            // between the points already add up to about 882 units, so samples lie roughly a unit
            // apart and a point can fall between two of them; hence the tolerance of 1.5.
            float nearest = Enumerable.Range(0, 1001).Min(k => Vector3.Distance(path.Evaluate(k / 1000f), points[i]));
            Assert.True(nearest < 1.5f, $"point {i} missed by {nearest}");
        }
        Assert.Equal(points[^1], path.Evaluate(1f));
        Assert.Throws<ArgumentException>(() => new CurvePath(new[] { Vector3.Zero }));
    }

    [Fact]
    public void A_ui_element_moves_along_canvas_points_and_completes()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "C");
        var coin = Ui.Image(canvas.Transform, "Coin", "coin", new Vector2(40, 40));
        var points = new[] { new Vector2(100, 100), new Vector2(600, 800), new Vector2(1800, 1000) };
        bool done = false;
        Tweens.Path(coin.Rect, points, 0.5f, Ease.Linear).OnComplete(() => done = true);

        world.RunFor(0.25f);
        Assert.NotEqual(points[0], coin.Rect.CanvasPosition);
        // Brings the total to 0.55 s, past the tween's 0.5 s.
        world.RunFor(0.3f);
        Assert.True(done);
        Assert.Equal(points[^1].X, coin.Rect.CanvasPosition.X, 2);
        Assert.Equal(points[^1].Y, coin.Rect.CanvasPosition.Y, 2);
    }

    [Fact]
    public void Destroying_the_target_or_killing_stops_a_tween_without_completion()
    {
        using var world = new World();
        var obj = world.Create("Mover", _ => { });
        int completions = 0;
        var tied = Tweens.Path(obj.Transform, new[] { Vector3.Zero, Vector3.One }, 1f).OnComplete(() => completions++);
        var killed = Tweens.Value(0, 1, 1f, _ => { }).OnComplete(() => completions++);
        var finished = Tweens.Value(0, 1, 1f, _ => { }).OnComplete(() => completions++);
        world.StepFrames(5);

        // Three ways to end early: destroying the target kills its tween, a plain Kill drops it,
        // and Kill(complete: true) jumps to the end value and fires OnComplete. Only the last
        // raises the counter.
        SceneObject.Destroy(obj);
        killed.Kill();
        finished.Kill(complete: true);
        // Runs well past the 1 s duration, so a tween that was still alive would complete and be
        // counted.
        world.RunFor(2f);

        Assert.True(tied.IsKilled);
        Assert.Equal(1, completions);
        Assert.Equal(1f, finished.Value);
        Assert.Equal(0, TweenSystem.Of(world).ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_still_completes()
    {
        using var world = new World();
        using var log = Log.Capture();
        bool done = false;
        Tweens.Value(0, 1, 0.1f, _ => throw new InvalidOperationException()).OnComplete(() => done = true);
        world.RunFor(0.2f);
        Assert.True(done);
        Assert.True(log.Contains(LogLevel.Exception, "step callback"));
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_from_the_next_frame()
    {
        using var world = new World();
        Tween? second = null;
        // 0.05 s is 3 frames of 1/60 s, so the first tween completes in the third frame and starts
        // the second there. Its Elapsed of 0 shows that the same frame does not advance it as
        // well.
        Tweens.Value(0, 1, 0.05f, _ => { }).OnComplete(() => second = Tweens.Value(0, 1, 0.05f, _ => { }));
        world.StepFrames(3, Frame);
        Assert.NotNull(second);
        Assert.Equal(0f, second!.Elapsed);
        world.StepFrames(3, Frame);
        Assert.True(second.IsComplete);
    }
}
