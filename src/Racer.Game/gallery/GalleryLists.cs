/*
 * Fills a gallery panel with two layout samples side by side: a scrolling column of translated
 * rows on the left and a fixed grid of numbered tiles on the right. Both are placed by hand, while
 * layout groups position the rows and tiles inside them, so the sizes given here have to agree
 * with the spacing and padding.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;

using Racer.Game.UI;
namespace Racer.Game.Gallery;

/// <summary>The gallery's scroll view (a vertical layout of rows) and a grid layout of tiles.</summary>
internal static class GalleryLists
{
    public static void Build(Transform panel, World world)
    {
        GalleryWidgets.Label(panel, "List Caption", "gallery.list", 40f, 612f, 300f, 34f, 24f).Color = Theme.Muted;
        const int rows = 14;
        // The content height is worked out by hand: 14 rows of 50 plus 6 spacing, and 10 for
        // padding, give 794 in a 300 high view. A new row height or spacing has to be carried into
        // the 56.
        var scroll = Ui.ScrollView(panel, "Garage List", new Vector2(380f, 300f), new Vector2(380f, rows * 56f + 10f), horizontal: false, vertical: true);
        GalleryWidgets.Place(scroll.GetComponent<RectTransform>()!, 40f, 650f);
        var content = scroll.Content!;
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6f;
        column.Padding = new Padding(10f, 10f, 10f, 0f);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        for (int i = 1; i <= rows; i++)
        {
            var row = Ui.Panel(content.Transform, $"Row {i}", new Vector2(360f, 50f), i % 2 == 0 ? new Color(1f, 1f, 1f, 0.08f) : new Color(1f, 1f, 1f, 0.14f));
            // Starts empty because the localised entry bound below supplies the words, with the
            // row number as its argument.
            var text = Ui.Text(row.Transform, "Text", "", new Vector2(340f, 50f), 26f);
            text.Rect.Stretch(12f);
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Theme.Ink;
            var bound = text.Object.AddComponent<LocalizedText>();
            bound.SetEntry("gallery.car", i);
        }
        // 1 is the top of the list, set once the rows exist so the view opens on row 1.
        scroll.VerticalNormalizedPosition = 1f;

        GalleryWidgets.Label(panel, "Grid Caption", "gallery.grid", 450f, 612f, 300f, 34f, 24f).Color = Theme.Muted;
        var gridRect = Ui.Rect(panel, "Tile Grid", new Vector2(370f, 300f));
        GalleryWidgets.Place(gridRect, 450f, 650f);
        var grid = gridRect.Object.AddComponent<GridLayoutGroup>();
        // Three columns fill the rectangle with its gaps: 3 × 114 + 2 × 14 = 370 wide, and 3 × 92
        // + 2 × 12 = 300 high for the nine tiles.
        grid.CellSize = new Vector2(114f, 92f);
        grid.Spacing = new Vector2(14f, 12f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (int i = 1; i <= 9; i++)
        {
            // Brightens from 0.31 on tile 1 to 0.79 on tile 9, which makes the fill order visible.
            float shade = 0.25f + 0.06f * i;
            var tile = Ui.Image(gridRect.Transform, $"Tile {i}", "rounded", grid.CellSize);
            tile.Color = new Color(0.18f, shade * 0.7f, shade);
            var number = Ui.Text(tile.Transform, "Number", i.ToString(System.Globalization.CultureInfo.InvariantCulture), grid.CellSize, 40f);
            number.Rect.Stretch();
            number.Bold = true;
            number.Color = Theme.Ink;
        }
    }
}
