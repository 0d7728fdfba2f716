/*
 * Checks how canvases and rects turn anchors, pivots, sizes and scales into positions. Tests
 * create a canvas, in some cases set a screen size, place a rect and read it back in canvas units
 * or in pixels. Canvas units have y pointing up from the bottom left, while screen pixels have y
 * pointing down from the top left. The reference resolution is 1920×1080, which is also the canvas
 * size when no screen size is set.
 */
using System.Numerics;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.6666667)]
    [InlineData(3840, 2160, 2.0)]
    // Wider than the reference: the width and height ratios (2 and 1) blend in log space.
    [InlineData(3840, 1080, 1.4142135)]
    public void Canvas_scales_the_reference_resolution_to_the_screen(int width, int height, double expected)
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        UiSystem.Of(world).SetScreenSize(width, height);

        // For 3840×1080 the base-2 logs of the ratios 2 and 1 are 1 and 0; their mean 0.5 gives
        // 2^0.5 ≈ 1.4142, where a plain average would give 1.5.
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        var size = canvas.CanvasSize;
        Assert.Equal(width, size.X * canvas.ScaleFactor, 2);
        Assert.Equal(height, size.Y * canvas.ScaleFactor, 2);
    }

    /// <summary>
    /// One bad dimension rejects the pair as a whole, even if the other is valid. NaN needs its own
    /// row because it compares false with every number, so a test for "zero or less" would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(-5f, 720f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(1280f, float.PositiveInfinity)]
    public void A_screen_size_that_is_not_positive_keeps_the_last_one(float width, float height)
    {
        using var world = new World();
        var ui = UiSystem.Of(world);
        // Sets a size that differs from the default first, so that keeping the last one can be
        // told apart from falling back.
        Assert.True(ui.SetScreenSize(1280, 720));
        Assert.False(ui.SetScreenSize(width, height));
        Assert.Equal(new Vector2(1280, 720), ui.ScreenSize);
    }

    /// <summary>
    /// Size is the anchor span times the parent size plus sizeDelta, and the pivot sits at the
    /// anchor point plus the position. In the fifth row the width is 1920 - 40 = 1880 and the left
    /// edge 960 - 940 = 20. In the third the pivot is at (1910, 1070), less the size (100, 40),
    /// which gives (1810, 1030).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units (y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(860, 490, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50), new UiRect(10, 20, 50, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40), new UiRect(1810, 1030, 100, 40) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, -30), new(100, 40), new UiRect(30, 1010, 100, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new UiRect(20, 20, 1880, 1040) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 80), new UiRect(0, 5, 1920, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_a_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        var rect = Ui.Rect(canvas.Transform, "R", size, pos);
        // Anchors are changed after size and position are set, and the expected rects rely on
        // those two values staying as given; they are not recomputed to hold the rect in place.
        rect.AnchorMin = aMin;
        rect.AnchorMax = aMax;
        rect.Pivot = pivot;

        Assert.Equal(expected, rect.CanvasRect);
    }

    [Fact]
    public void Screen_rect_flips_y_and_scales_to_pixels()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        // The scale is 1280 / 1920 = 2/3, so 300×150 units become 200×100 pixels. The rect touches
        // the top of the canvas, which is y 1080 going up but pixel row 0 going down.
        UiSystem.Of(world).SetScreenSize(1280, 720);
        var rect = Ui.Rect(canvas.Transform, "R", new Vector2(300, 150));
        rect.SetAnchor(new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);

        var s = rect.ScreenRect;
        Assert.Equal(0f, s.X, 3);
        Assert.Equal(0f, s.Y, 3);
        Assert.Equal(200f, s.Width, 3);
        Assert.Equal(100f, s.Height, 3);
    }

    [Fact]
    public void Parent_scale_grows_the_child_around_the_parent_pivot()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        var parent = Ui.Rect(canvas.Transform, "Parent", new Vector2(200, 200));
        var child = Ui.Rect(parent.Transform, "Child", new Vector2(50, 50), new Vector2(50, 0));
        parent.Scale = new Vector2(2f, 2f);

        // Parent pivot at the canvas centre (960, 540); the child's centre is 50 units right, doubled.
        Assert.Equal(new UiRect(960 + 100 - 50, 540 - 50, 100, 100), child.CanvasRect);
        // Size is in the rect's own units and leaves out the parent's scale, while the canvas rect
        // includes it.
        Assert.Equal(new Vector2(50, 50), child.Size);
    }

    [Fact]
    public void Screen_points_map_back_into_local_units()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "Canvas");
        // Gives a scale of 0.5 and puts the rect's pivot at pixel (480, 270); a smaller pixel y
        // then means further up.
        UiSystem.Of(world).SetScreenSize(960, 540);
        var rect = Ui.Rect(canvas.Transform, "R", new Vector2(200, 100));

        // The screen centre is the rect's pivot; 10 pixels right and up are 20 units at half scale.
        Assert.Equal(new Vector2(20, 20), rect.ScreenToLocal(new Vector2(490, 260)));
    }
}
