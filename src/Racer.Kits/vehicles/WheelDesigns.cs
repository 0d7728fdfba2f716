/*
 * Keeps the fixed table of rim designs and turns a style number into one of them. A style is
 * simply a position in the table, so inserting or reordering entries changes the rim that an
 * existing number shows, while appending leaves the others alone. WheelModel finds a design's
 * position by reference and keys its mesh and material caches with it, so it has to be given the
 * table's own instances, not equal copies.
 */
using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>The rim designs the wheel list's styles name, by index.</summary>
public static class WheelDesigns
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours must stay above
    /// the table that reads them.
    /// </summary>
    private static readonly Color Silver = new(0.76f, 0.77f, 0.8f);
    private static readonly Color Chrome = new(0.93f, 0.93f, 0.95f);
    private static readonly Color Gunmetal = new(0.27f, 0.28f, 0.3f);
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Gold = new(0.86f, 0.68f, 0.24f);
    private static readonly Color Bronze = new(0.58f, 0.4f, 0.2f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Red = new(0.78f, 0.1f, 0.08f);
    private static readonly Color Blue = new(0.16f, 0.36f, 0.8f);
    private static readonly Color Green = new(0.1f, 0.55f, 0.25f);
    private static readonly Color Orange = new(1f, 0.45f, 0.05f);
    private static readonly Color Purple = new(0.45f, 0.18f, 0.65f);

    /// <summary>
    /// Spoke width and rim share are fractions of the tyre radius: at radius 0.35 the first entry
    /// has a rim radius of 0.231 and spokes 0.056 thick. The spoke count depends on the layout:
    /// Split and Mesh draw two bars for each, so 5 in Split makes ten arms, and Disc uses it as the
    /// number of vents. Entry 0 is also the fallback for unknown styles, so the table must not be
    /// empty.
    /// </summary>
    public static readonly IReadOnlyList<WheelDesign> All = new WheelDesign[]
    {
        new("Stock", SpokeLayout.Straight, 5, 0.16f, 0.66f, Silver, Silver, false),
        new("Shadow", SpokeLayout.Straight, 5, 0.18f, 0.7f, Black, Black, false),
        new("Gold Five", SpokeLayout.Star, 5, 0.2f, 0.7f, Gold, Gold, true),
        new("Chrome Six", SpokeLayout.Straight, 6, 0.12f, 0.72f, Chrome, Chrome, true),
        new("Red Line", SpokeLayout.Split, 5, 0.08f, 0.7f, Black, Red, true),
        new("Blue Star", SpokeLayout.Star, 7, 0.14f, 0.72f, Blue, Silver, false),
        new("Gunmetal Mesh", SpokeLayout.Mesh, 8, 0.05f, 0.74f, Gunmetal, Gunmetal, true),
        new("Turbine", SpokeLayout.Star, 10, 0.09f, 0.68f, Silver, Gunmetal, false),
        new("Track Ten", SpokeLayout.Split, 5, 0.07f, 0.76f, Gunmetal, Silver, true),
        new("Deep Dish", SpokeLayout.Straight, 4, 0.22f, 0.6f, Chrome, Black, true),
        new("Bronze Mesh", SpokeLayout.Mesh, 10, 0.045f, 0.74f, Bronze, Bronze, true),
        new("Aero Disc", SpokeLayout.Disc, 6, 0.1f, 0.7f, White, White, false),
        new("Rally Eight", SpokeLayout.Star, 8, 0.12f, 0.68f, White, White, false),
        new("Lime Split", SpokeLayout.Split, 6, 0.06f, 0.72f, Black, Green, false),
        new("Triad", SpokeLayout.Star, 3, 0.26f, 0.7f, Gunmetal, Orange, true),
        new("Crossed Chrome", SpokeLayout.Mesh, 6, 0.06f, 0.72f, Chrome, Chrome, true),
        new("Sunset Orange", SpokeLayout.Straight, 6, 0.1f, 0.72f, Orange, Black, false),
        new("Violet Seven", SpokeLayout.Star, 7, 0.1f, 0.74f, Purple, Chrome, true),
        new("Vent Disc", SpokeLayout.Disc, 10, 0.07f, 0.72f, Gunmetal, Gunmetal, true),
        new("Classic Wire", SpokeLayout.Mesh, 14, 0.03f, 0.76f, Chrome, Silver, true),
        new("Black Gold", SpokeLayout.Split, 6, 0.07f, 0.72f, Black, Gold, true),
        new("Ice Twelve", SpokeLayout.Straight, 12, 0.05f, 0.74f, White, Blue, true),
        new("Red Disc", SpokeLayout.Disc, 5, 0.12f, 0.7f, Red, Red, false),
        new("Stealth Three", SpokeLayout.Straight, 3, 0.2f, 0.7f, Black, Gunmetal, false),
    };

    /// <summary>The design of a style; a style outside the list wears the stock rim.</summary>
    public static WheelDesign Of(int style) => style >= 0 && style < All.Count ? All[style] : All[0];
}
