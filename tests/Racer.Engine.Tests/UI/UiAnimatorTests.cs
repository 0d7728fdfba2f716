/*
 * Checks the animator that plays named states on a UI element. Shake and slide-in shift the
 * element on top of its authored position, while count-up rewrites the text. Each test starts a
 * state with Play, advances the world's clock and reads the element before, during or after the
 * motion.
 */
using System.Numerics;
using Racer.Engine.Diagnostics;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class UiAnimatorTests
{
    [Fact]
    public void Shake_moves_the_element_and_idle_puts_it_back_where_it_was_authored()
    {
        using var world = new World();
        var button = Ui.Button(Ui.Canvas(world, "C").Transform, "Ready", "Ready", new Vector2(200, 80), new Vector2(30, 0));
        var anim = button.Object.AddComponent<UiAnimator>();
        // Taken before anything plays, so it is the authored rectangle that idle has to restore.
        var rest = button.Rect.CanvasRect;

        anim.Play(UiAnimator.Shake);
        var xs = new List<float>();
        for (int i = 0; i < 20; i++) { world.Step(1f / 60f); xs.Add(button.Rect.CanvasRect.X); }
        Assert.True(xs.Max() - xs.Min() > 10f);

        anim.Play(UiAnimator.Idle);
        // No step runs between Play and this check, so idle must restore the element at once. The
        // anchored position is compared as well, to show that the shake left the authored value
        // alone.
        Assert.Equal(rest, button.Rect.CanvasRect);
        Assert.Equal(new Vector2(30, 0), button.Rect.AnchoredPosition);
    }

    [Fact]
    public void Slide_in_arrives_after_its_duration_and_reports_the_end()
    {
        using var world = new World();
        var label = Ui.Text(Ui.Canvas(world, "C").Transform, "Label", "Score", new Vector2(200, 80));
        var anim = label.Object.AddComponent<UiAnimator>();
        anim.SlideDuration = 0.5f;
        string? finished = null;
        anim.StateFinished += s => finished = s;

        anim.Play(UiAnimator.SlideIn);
        // The starting offset is applied inside Play, before any frame; otherwise the label would
        // show at its final place first.
        Assert.Equal(new Vector2(-600, 0), label.Rect.AnimatedOffset);
        world.RunFor(0.25f);
        Assert.InRange(label.Rect.AnimatedOffset.X, -599f, -1f);
        Assert.Null(finished);
        // 0.25 + 0.26 = 0.51 seconds, just past the duration of 0.5.
        world.RunFor(0.26f);
        Assert.Equal(Vector2.Zero, label.Rect.AnimatedOffset);
        Assert.Equal(UiAnimator.SlideIn, finished);
    }

    [Fact]
    public void Count_up_counts_from_zero_to_the_shown_number()
    {
        using var world = new World();
        var text = Ui.Text(Ui.Canvas(world, "C").Transform, "Coins", "1500", new Vector2(200, 80));
        var anim = text.Object.AddComponent<UiAnimator>();
        anim.CountDuration = 1f;

        // Play is given no number, so the target comes from the text shown at this moment. Half of
        // the one-second duration then reads 1500 × 0.5 = 750.
        anim.Play(UiAnimator.CountUp);
        Assert.Equal("0", text.Value);
        world.RunFor(0.5f);
        Assert.Equal("750", text.Value);
        world.RunFor(0.6f);
        Assert.Equal("1500", text.Value);
    }

    [Fact]
    public void An_unknown_state_is_logged_once_and_changes_nothing()
    {
        using var world = new World();
        var anim = Ui.Rect(Ui.Canvas(world, "C").Transform, "R", new Vector2(10, 10)).Object.AddComponent<UiAnimator>();
        anim.Play(UiAnimator.Shake);
        // Capture starts after the valid state, and both calls with the unknown name fall inside
        // it, so a warning per call would count two.
        using var log = Log.Capture();
        anim.Play("Dance");
        anim.Play("Dance");
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("\"Dance\"")));
        Assert.Equal(UiAnimator.Shake, anim.CurrentState);
    }
}
