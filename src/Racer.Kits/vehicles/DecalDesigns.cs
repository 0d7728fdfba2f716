/*
 * Holds a fixed catalogue of decal patterns, each a set of turned rectangles in one colour. The
 * four helpers run once, while All is initialised, and compute the repeating patterns.
 * VX_VehicleUpgrade_Decal picks an entry by index and DecalMeshes scales its shapes to the slot,
 * while the decal manager makes one material per entry.
 */
using Racer.Engine.Core;

namespace Racer.Kits.Vehicles;

/// <summary>
/// The decals a car can wear: flat shapes laid on a slot (roof, tail, sides) in shares of the slot, u along its
/// length (-0.5 back to 0.5 front), v across it, each shape turned by its angle in degrees.
/// </summary>
public static class DecalDesigns
{
    /// <summary>
    /// U and V place the centre. DecalMeshes scales to metres before turning, so Angle stays true
    /// whatever the slot's proportions.
    /// </summary>
    public readonly record struct Shape(float U, float V, float W, float H, float Angle = 0f);

    /// <summary>
    /// Name is part of the mesh cache key in DecalMeshes, so it must be unique.
    /// </summary>
    public sealed record Design(string Name, Color Color, IReadOnlyList<Shape> Shapes);

    /// <summary>
    /// Slots store a position in this list, so reordering entries changes decals already chosen.
    /// </summary>
    public static readonly IReadOnlyList<Design> All = new Design[]
    {
        new("Racing Stripes", new Color(0.95f, 0.95f, 0.95f), [new(0, -0.17f, 1f, 0.16f), new(0, 0.17f, 1f, 0.16f)]),
        new("Centre Stripe", new Color(0.85f, 0.1f, 0.1f), [new(0, 0, 1f, 0.34f)]),
        new("Pinstripes", new Color(0.9f, 0.72f, 0.25f), [new(0, -0.3f, 1f, 0.05f), new(0, 0.3f, 1f, 0.05f), new(0, 0, 1f, 0.03f)]),
        new("Chequer", new Color(0.05f, 0.05f, 0.05f), Chequer(6, 3)),
        new("Lightning", new Color(1f, 0.85f, 0.1f), [new(-0.3f, 0.1f, 0.42f, 0.12f, 18f), new(0.02f, -0.02f, 0.3f, 0.12f, -35f), new(0.28f, 0.02f, 0.4f, 0.1f, 18f)]),
        new("Chevrons", new Color(0.1f, 0.85f, 0.95f), Chevrons()),
        new("Star Roundel", new Color(0.95f, 0.95f, 0.95f), [new(0, 0, 0.28f, 0.7f), new(0, 0, 0.28f, 0.7f, 45f), new(0, 0, 0.28f, 0.7f, 90f), new(0, 0, 0.28f, 0.7f, 135f)]),
        new("Tiger Slashes", new Color(1f, 0.45f, 0.05f), Slashes()),
        new("Flame Tips", new Color(0.95f, 0.25f, 0.05f), [new(0.3f, 0.2f, 0.4f, 0.12f, 12f), new(0.28f, 0, 0.44f, 0.14f), new(0.3f, -0.2f, 0.4f, 0.12f, -12f), new(0.1f, 0.1f, 0.25f, 0.1f, 8f), new(0.1f, -0.1f, 0.25f, 0.1f, -8f)]),
        new("Fade Bars", new Color(0.8f, 0.82f, 0.86f), [new(-0.3f, 0, 0.16f, 0.6f), new(-0.05f, 0, 0.12f, 0.6f), new(0.16f, 0, 0.08f, 0.6f), new(0.32f, 0, 0.04f, 0.6f)]),
        new("Hazard", new Color(1f, 0.8f, 0.05f), Hazard()),
        new("Comet Tail", new Color(0.6f, 0.25f, 0.9f), [new(0.05f, 0, 0.9f, 0.08f), new(0.15f, 0, 0.6f, 0.18f), new(0.3f, 0, 0.26f, 0.32f)]),
    };

    private static Shape[] Chequer(int columns, int rows)
    {
        var shapes = new List<Shape>();
        // Keeps cells whose column plus row is even: 6 by 3 gives 9 plates, the first centred at u
        // -0.417, v -0.333.
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                if ((c + r) % 2 == 0)
                    shapes.Add(new(-0.5f + (c + 0.5f) / columns, -0.5f + (r + 0.5f) / rows, 1f / columns, 1f / rows));
        return shapes.ToArray();
    }

    private static Shape[] Chevrons()
    {
        var shapes = new List<Shape>();
        for (int i = 0; i < 3; i++)
        {
            float u = -0.2f + i * 0.2f;
            // The two arms mirror each other across v = 0, so their angles must stay opposite.
            shapes.Add(new(u, 0.15f, 0.22f, 0.08f, -40f));
            shapes.Add(new(u, -0.15f, 0.22f, 0.08f, 40f));
        }
        return shapes.ToArray();
    }

    private static Shape[] Slashes()
    {
        var shapes = new Shape[5];
        // Steps from u -0.36 to 0.36 while the height shrinks from 0.9 to 0.5.
        for (int i = 0; i < 5; i++) shapes[i] = new(-0.36f + i * 0.18f, 0, 0.05f, 0.9f - i * 0.1f, 25f);
        return shapes;
    }

    private static Shape[] Hazard()
    {
        var shapes = new Shape[7];
        // Seven equal bars, centred from u -0.42 to 0.42.
        for (int i = 0; i < 7; i++) shapes[i] = new(-0.42f + i * 0.14f, 0, 0.05f, 0.95f, 40f);
        return shapes;
    }
}
