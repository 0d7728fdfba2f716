/*
 * Lays children out row by row in cells of one size, whatever sizes the children ask for.
 * PreferredSize and Arrange both get their column and row counts from Shape and the block's length
 * from Extent, so reported size and placement agree while the width is the same. Counts are worked
 * out afresh on each call.
 */
using System.Numerics;

namespace Racer.Engine.UI;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    public override Vector2 PreferredSize
    {
        get
        {
            int n = LayoutChildren().Count;
            // Only a flexible grid uses this width: it sets the columns, and through them the
            // preferred height.
            var size = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
            var (cols, rows) = Shape(n, size.X);
            return new Vector2(Extent(cols, CellSize.X, Spacing.X) + Padding.Horizontal, Extent(rows, CellSize.Y, Spacing.Y) + Padding.Vertical);
        }
    }

    public override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var (cols, rows) = Shape(children.Count, size.X);
        float blockW = Extent(cols, CellSize.X, Spacing.X), blockH = Extent(rows, CellSize.Y, Spacing.Y);
        // A block too big for the padded rect has no free space to share, so it starts at the
        // padding under any alignment.
        float startX = Padding.Left + MathF.Max(0f, size.X - Padding.Horizontal - blockW) * AlignX;
        float startY = Padding.Top + MathF.Max(0f, size.Y - Padding.Vertical - blockH) * AlignY;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    private (int Cols, int Rows) Shape(int n, float width)
    {
        int count = Math.Max(1, ConstraintCount);
        // Flexible adds one spacing because no gap follows the last column: width 320, cell 100,
        // spacing 10, no padding gives 330 / 110 = 3.
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X))),
        };
        // Must precede the cap below, which would make cols 0 and the division throw.
        if (n == 0) return (Constraint == GridConstraint.FixedColumnCount ? cols : 0, 0);
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    private static float Extent(int count, float cell, float spacing) => count <= 0 ? 0f : count * cell + (count - 1) * spacing;
}
