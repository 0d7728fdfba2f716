/*
 * Holds a catalogue of spoiler shapes, each a delegate that adds boxes or ramps to a ModelParts
 * using heights and positions from a BodyFrame. Widths scale with the car, while heights, depths
 * and offsets are fixed metres. Front is +Z, so adding to Tail moves a part forward onto the deck.
 */
using System.Numerics;

namespace Racer.Kits.Vehicles;

/// <summary>The spoilers a car can wear, built on its rear deck from its body frame. Painted ones wear the body colour.</summary>
public static class SpoilerDesigns
{
    /// <summary>
    /// Painted is true for exactly the designs whose Build writes to ModelParts.Paint; keep the two
    /// in step.
    /// </summary>
    public sealed record Design(string Name, bool Painted, Action<ModelParts, BodyFrame> Build);

    public static readonly IReadOnlyList<Design> All = new Design[]
    {
        new("Boot Lip", true, (p, f) => p.Ramp(ModelParts.Paint, new(0, f.Belt + 0.035f, f.Tail + 0.13f), new(f.Width * 0.92f, 0.07f, 0.26f))),
        new("Ducktail", true, (p, f) => p.Ramp(ModelParts.Paint, new(0, f.Belt + 0.07f, f.Tail + 0.22f), new(f.Width * 0.96f, 0.14f, 0.44f))),
        new("Street Wing", true, (p, f) =>
        {
            p.Box(ModelParts.Paint, new(0, f.Belt + 0.24f, f.Tail + 0.2f), new(f.Width * 0.9f, 0.045f, 0.3f));
            // The struts end at 0.22 and the blade's underside is at 0.2175, so they sink in
            // slightly and leave no gap.
            Struts(p, f, f.Width * 0.3f, 0.22f, f.Tail + 0.22f);
        }),
        new("GT Wing", false, (p, f) =>
        {
            p.Box(ModelParts.Trim, new(0, f.Belt + 0.44f, f.Tail + 0.16f), new(f.Width * 1.0f, 0.05f, 0.38f));
            foreach (float side in stackalloc[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * f.Width * 0.5f, f.Belt + 0.42f, f.Tail + 0.16f), new(0.03f, 0.18f, 0.44f));
            Struts(p, f, f.Width * 0.26f, 0.42f, f.Tail + 0.24f);
        }),
        new("Twin Plane", true, (p, f) =>
        {
            p.Box(ModelParts.Paint, new(0, f.Belt + 0.28f, f.Tail + 0.24f), new(f.Width * 0.92f, 0.04f, 0.26f));
            p.Box(ModelParts.Paint, new(0, f.Belt + 0.4f, f.Tail + 0.12f), new(f.Width * 0.92f, 0.04f, 0.22f));
            // Struts 0.4 tall pass through the lower plane and end inside the upper one, holding
            // both.
            Struts(p, f, f.Width * 0.34f, 0.4f, f.Tail + 0.2f);
        }),
        new("Roof Wing", true, (p, f) =>
        {
            // Reaches 0.04 forward of the roof's rear edge and 0.28 behind it.
            p.Box(ModelParts.Paint, new(0, f.Roof + 0.03f, f.RoofRear - 0.12f), new(f.CabinWidth * 0.98f, 0.04f, 0.32f));
            foreach (float side in stackalloc[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * f.CabinWidth * 0.49f, f.Roof + 0.01f, f.RoofRear - 0.12f), new(0.03f, 0.07f, 0.32f));
        }),
        new("Swan Neck", true, (p, f) =>
        {
            p.Box(ModelParts.Paint, new(0, f.Belt + 0.36f, f.Tail + 0.1f), new(f.Width * 0.94f, 0.045f, 0.34f));
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                // Hung from above: the strut climbs behind the blade and holds it from its top.
                p.Box(ModelParts.Trim, new(side * f.Width * 0.28f, f.Belt + 0.2f, f.Tail + 0.36f), new(0.05f, 0.36f, 0.08f));
                // This arm bridges strut and blade: its underside at 0.375 sits just below the
                // blade's top at 0.3825.
                p.Box(ModelParts.Trim, new(side * f.Width * 0.28f, f.Belt + 0.4f, f.Tail + 0.24f), new(0.05f, 0.05f, 0.26f));
            }
        }),
    };

    /// <summary>
    /// Adds a mirrored pair of trim posts at plus and minus x. Centring them at half their height
    /// stands their feet on the belt line, so height is also where their tops end above it.
    /// </summary>
    private static void Struts(ModelParts p, BodyFrame f, float x, float height, float z)
    {
        foreach (float side in stackalloc[] { -1f, 1f })
            p.Box(ModelParts.Trim, new Vector3(side * x, f.Belt + height / 2f, z), new Vector3(0.05f, height, 0.1f));
    }
}
