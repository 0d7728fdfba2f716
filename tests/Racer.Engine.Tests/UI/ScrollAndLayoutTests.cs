/*
 * Checks scroll views and the automatic layout groups. The scroll tests move content through
 * normalised positions, the wheel or a drag, and read back how far it went. The layout tests build
 * a tree of rects, set up groups, fitters or grids on it, and call LayoutNow before reading any
 * rect, since that call places the children without a world step. The default screen is used, so
 * one unit is one pixel, but canvas y points up and pointer y points down.
 */
using System.Numerics;
using Racer.Engine.UI;

namespace Racer.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    // A 400×300 view centred on the screen (x 760..1160, y 390..690 in pixels) over 1200×900 content.
    private static (World, ScrollRect) View(bool horizontal = true, bool vertical = true)
    {
        var world = new World();
        var scroll = Ui.ScrollView(Ui.Canvas(world, "C").Transform, "Scroll", new Vector2(400, 300), new Vector2(1200, 900), horizontal, vertical);
        return (world, scroll);
    }

    [Fact]
    public void Content_starts_at_the_top_left_and_normalised_positions_move_it_within_range()
    {
        var (world, scroll) = View();
        using var _ = world;
        // Horizontal 0 is the left end, but vertical 1 is the top, so scrolling down lowers the
        // vertical value.
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);

        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
        // Half of the 800 hidden units, negative because the content moves left to show what lies
        // on its right.
        Assert.Equal(-400f, scroll.Content!.AnchoredPosition.X, 3);

        scroll.VerticalNormalizedPosition = 0f;
        // The bottom end pushes the content up by the full 600 hidden units.
        Assert.Equal(600f, scroll.Content.AnchoredPosition.Y, 3);

        // Out-of-range values are clamped on each axis: 7 to 1 and -2 to 0.
        scroll.NormalizedPosition = new Vector2(7f, -2f);
        Assert.Equal(new Vector2(1f, 0f), scroll.NormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_down_and_stops_at_the_end()
    {
        var (world, scroll) = View();
        using var _ = world;
        world.Input.SetPointer(new Vector2(960, 540));
        world.Input.AddScroll(-5f);   // 200 units of the 600 hidden
        world.Step(1f / 60f);
        // One notch moves 40 units, so five move 200 of 600 and leave 1 - 1/3.
        Assert.Equal(2f / 3f, scroll.VerticalNormalizedPosition, 4);

        // 100 notches would be 4000 units, far more than the 400 left, so this shows the stop at
        // the end.
        world.Input.AddScroll(-100f);
        world.Step(1f / 60f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_wheel_goes_to_the_inner_view_that_can_use_it_else_outwards()
    {
        var (world, page) = View(horizontal: false, vertical: true);
        using var _ = world;
        var strip = Ui.ScrollView(page.Content!.Transform, "Strip", new Vector2(300, 100), new Vector2(900, 100), horizontal: true, vertical: false);
        var stripRect = strip.GetComponent<RectTransform>()!;
        // Pins the strip to the upper left of the page's content, at pixels x 760..1060 and y
        // 390..490, so that the pointer at (800, 420) is over both views.
        stripRect.SetAnchor(new Vector2(0, 1));
        stripRect.Pivot = new Vector2(0, 1);
        world.Input.SetPointer(new Vector2(800, 420));

        // 5 notches are 200 units: a third of the strip's hidden 600; the page does not move.
        world.Input.AddScroll(-5f);
        world.Step(1f / 60f);
        // The strip scrolls sideways only, yet the vertical wheel drives it: scrolling down moves
        // it to the right.
        Assert.Equal(1f / 3f, strip.HorizontalNormalizedPosition, 4);
        Assert.Equal(1f, page.VerticalNormalizedPosition, 4);

        // A strip that cannot scroll passes the wheel to the page.
        strip.Horizontal = false;
        world.Input.AddScroll(-5f);
        world.Step(1f / 60f);
        Assert.Equal(2f / 3f, page.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_on_enabled_axes_only()
    {
        var (world, scroll) = View(horizontal: true, vertical: false);
        using var _ = world;
        var item = Ui.Button(scroll.Content!.Transform, "Item", "Item", new Vector2(200, 100));
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);

        // Drag left by 400 pixels and up: the content follows horizontally only, and the drag is no click.
        Pointer.Drag(world, new Vector2(1100, 540), new Vector2(700, 440));
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_item_scrolled_out_of_the_viewport_cannot_be_clicked_or_seen()
    {
        var (world, scroll) = View();
        using var _ = world;
        var item = Ui.Button(scroll.Content!.Transform, "Item", "Item", new Vector2(200, 100));
        // At the content's upper left the item covers pixels x 760..960 and y 390..490, so the
        // click at (800, 420) hits it while the view is unscrolled.
        item.Rect.SetAnchor(new Vector2(0, 1));
        item.Rect.Pivot = new Vector2(0, 1);
        int clicks = 0;
        item.OnClick.AddListener(() => clicks++);

        Pointer.Click(world, new Vector2(800, 420));
        Assert.Equal(1, clicks);

        // Moves the content 800 units left, which puts the item at x -40..160, entirely outside
        // the view that starts at 760.
        scroll.HorizontalNormalizedPosition = 1f;
        Pointer.Click(world, new Vector2(800, 420));
        Assert.Equal(1, clicks);

        var items = new List<UiDrawItem>();
        UiSystem.Of(world).CollectDrawItems(items);
        // The item still has its entry in the draw list; it is the clip rect, equal to the
        // viewport in pixels, that keeps it out of sight. The overlap of the two has width 0.
        var drawn = items.Single(i => i.Source == item.GetComponent<Image>());
        Assert.Equal(new UiRect(760, 390, 400, 300), drawn.Clip);
        Assert.Equal(0f, drawn.Clip!.Value.Intersect(drawn.Rect).Width);
    }

    [Fact]
    public void Linear_groups_place_children_in_order_with_padding_spacing_and_alignment()
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "C");
        var row = Ui.Rect(canvas.Transform, "Row", new Vector2(500, 100));
        var h = row.Object.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new Padding(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Ui.Rect(row.Transform, "A", new Vector2(100, 50));
        var hidden = Ui.Rect(row.Transform, "Hidden", new Vector2(100, 50));
        // An inactive child takes neither width nor a gap: B starts 100 + 20 = 120 units after A,
        // as if this one were not there.
        hidden.Object.SetActive(false);
        var b = Ui.Rect(row.Transform, "B", new Vector2(60, 90));
        UiSystem.Of(world).LayoutNow();

        // Row spans x 710..1210, y 490..590; children take 180 of the 480 free units, centred.
        Assert.Equal(new UiRect(710 + 10 + 150, 515, 100, 50), a.CanvasRect);
        Assert.Equal(new UiRect(710 + 10 + 150 + 120, 495, 60, 90), b.CanvasRect);
        // The padding is included: 180 + 20 across, and the tallest child's 90 + 10 in height.
        Assert.Equal(new Vector2(200, 100), h.PreferredSize);

        // Control lets the group set the children's sizes and expand hands out the spare room: A
        // gets 100 + 150 = 250 and B 60 + 150 = 210, with B starting at 720 + 250 + 20 = 990.
        h.ChildControlWidth = h.ChildForceExpandWidth = true;
        h.ChildControlHeight = h.ChildForceExpandHeight = true;
        UiSystem.Of(world).LayoutNow();
        // The 300 spare units are shared equally; heights fill the padded row.
        Assert.Equal(new UiRect(720, 495, 250, 90), a.CanvasRect);
        Assert.Equal(new UiRect(990, 495, 210, 90), b.CanvasRect);
    }

    [Fact]
    public void A_vertical_group_with_a_fitter_grows_its_content_for_a_scroll_view()
    {
        var (world, scroll) = View(horizontal: false);
        using var _ = world;
        var content = scroll.Content!;
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        var fitter = content.Object.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 10; i++) Ui.Rect(content.Transform, $"Line {i}", new Vector2(400, 50));
        UiSystem.Of(world).LayoutNow();

        // Ten lines of 50 and nine gaps of 10 make 590, which replaces the 900 the content was
        // created with.
        Assert.Equal(590f, content.Size.Y);
        var last = content.Transform.GetChild(9).Object.GetComponent<RectTransform>()!;
        // Canvas y points up and the viewport's top is at 690, so line nine starts nine steps of
        // 60 below it and reaches 50 further down.
        Assert.Equal(690f - 9 * 60 - 50, last.CanvasRect.Y, 3);
        scroll.VerticalNormalizedPosition = 0f;
        // The scroll range follows the fitted height: 590 - 300 = 290.
        Assert.Equal(290f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Nested_fitted_groups_settle_in_one_layout_pass()
    {
        using var world = new World();
        var column = Ui.Rect(Ui.Canvas(world, "C").Transform, "Column", new Vector2(10, 10));
        column.Object.AddComponent<VerticalLayoutGroup>().Spacing = 5;
        column.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int r = 0; r < 3; r++)
        {
            var row = Ui.Rect(column.Transform, $"Row {r}", new Vector2(10, 10));
            row.Object.AddComponent<HorizontalLayoutGroup>();
            var fit = row.Object.AddComponent<ContentSizeFitter>();
            fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
            // Cells are 20, 30 and 40 high, so each row has to grow from its initial 10 by a
            // different amount.
            Ui.Rect(row.Transform, "Cell", new Vector2(50, 20 + 10 * r));
            rows.Add(row);
        }
        // A single pass has to fit the rows before the column measures them. Measured too early,
        // the rows would still be 10 high and the column would get 3 × 10 + 2 × 5 = 40, not 100.
        UiSystem.Of(world).LayoutNow();

        Assert.Equal(new[] { 20f, 30f, 40f }, rows.Select(r => r.Size.Y));
        Assert.Equal(20 + 30 + 40 + 2 * 5, column.Size.Y);
        var top = column.CanvasRect.YMax;
        // The Y of a canvas rect is its lower edge, so the last row's own 40 is subtracted as
        // well.
        Assert.Equal(top - 20 - 5 - 30 - 5 - 40, rows[2].CanvasRect.Y, 3);
    }

    [Fact]
    public void A_controlling_group_sizes_texts_to_their_words_and_honours_layout_elements()
    {
        using var world = new World();
        var row = Ui.Rect(Ui.Canvas(world, "C").Transform, "Row", new Vector2(1000, 100));
        var h = row.Object.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        // 0.55 em per character at 20 units: 11 units a character.
        var label = Ui.Text(row.Transform, "Label", "Speed", new Vector2(1, 1), 20f);
        var fixedWidth = Ui.Rect(row.Transform, "Icon", new Vector2(1, 40));
        // An empty rect has no text to measure, so this component supplies the width the group
        // should give it.
        fixedWidth.Object.AddComponent<LayoutElement>().PreferredWidth = 64f;
        UiSystem.Of(world).LayoutNow();

        Assert.Equal(55f, label.Rect.Size.X, 3);
        Assert.Equal(64f, fixedWidth.Size.X, 3);
        // 55 + 64, with no padding or spacing set on the group.
        Assert.Equal(119f, h.PreferredSize.X, 3);
    }

    [Theory]
    // constraint, count, children -> (cols, rows) seen in the last child's cell
    [InlineData(GridConstraint.Flexible, 0, 7, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 3, 2)]
    public void Grid_fills_rows_from_the_upper_left(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        using var world = new World();
        var canvas = Ui.Canvas(world, "C");
        // In the flexible case the width decides the columns: three take 3 × 100 + 2 × 10 = 320 of
        // the 340 units, and a fourth would need 430.
        var area = Ui.Rect(canvas.Transform, "Grid", new Vector2(340, 1000));
        area.SetAnchor(new Vector2(0, 1));
        area.Pivot = new Vector2(0, 1);
        var grid = area.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        // ToList runs the query at once, so the cells exist, in index order, before the layout
        // call. They start at 1×1 because the grid is expected to give them its own cell size.
        var cells = Enumerable.Range(0, children).Select(i => Ui.Rect(area.Transform, $"Cell {i}", new Vector2(1, 1))).ToList();
        UiSystem.Of(world).LayoutNow();

        // The area hangs from the top left corner, so the first cell's lower edge is at 1080 - 50
        // = 1030.
        Assert.Equal(new UiRect(0, 1080 - 50, 100, 50), cells[0].CanvasRect);
        int lastIndex = children - 1;
        // Rows are filled first in each mode, even with a fixed row count: five children in two
        // rows need three columns, so the last one, index 4, lands in column 1 of row 1.
        int col = lastIndex % cols, row = lastIndex / cols;
        // One step is cell plus spacing: 100 + 10 across and 50 + 5 down. The seventh child, in
        // column 0 of row 2, sits at y 1030 - 110 = 920.
        Assert.Equal(new UiRect(col * 110, 1080 - 50 - row * 55, 100, 50), cells[^1].CanvasRect);
        // Gaps count only between rows: three rows give 150 + 10 = 160 and two give 100 + 5 = 105,
        // whatever the area's own height of 1000.
        Assert.Equal(rows * 50 + (rows - 1) * 5, grid.PreferredSize.Y);
    }
}
