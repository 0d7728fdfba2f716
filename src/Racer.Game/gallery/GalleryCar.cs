/*
 * Assembles a toy car from primitive shapes under one root object and lets it be recoloured
 * afterwards. Build makes a fresh set of materials per call and hands them to the parts, so parts
 * of one kind share a material. Paint later finds the body colour by material name, which ties the
 * two methods together through the string "Paint". In the root's own space the nose points to +Z,
 * the wheels stand on Y = 0 and the left side is negative X.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Game.Gallery;

/// <summary>A small coupé of boxes, wedges and cylinders, with lit headlights, for the gallery's turntable.</summary>
internal static class GalleryCar
{
    /// <summary>The paints the gallery offers.</summary>
    public static readonly (string Name, Color Color)[] Paints =
    {
        ("Red", new Color(0.85f, 0.12f, 0.1f)),
        ("Blue", new Color(0.1f, 0.35f, 0.85f)),
        ("Green", new Color(0.12f, 0.62f, 0.3f)),
        ("Yellow", new Color(0.95f, 0.78f, 0.1f)),
        ("White", new Color(0.92f, 0.92f, 0.94f)),
        ("Black", new Color(0.08f, 0.08f, 0.09f)),
    };

    /// <summary>Repaints every body part of a car built here (the parts share one paint material).</summary>
    public static void Paint(SceneObject car, Color color)
    {
        // Glass, trim, tyres and lamps keep their colours because their materials carry other
        // names. Several parts may reach the same material, and writing the colour again changes
        // nothing.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            if (r.SharedMaterial is { Name: "Paint" } paint) paint.Color = color;
    }

    public static SceneObject Build(Transform parent, Color paint)
    {
        // Renaming this material would make Paint match nothing, without any error.
        var body = new Material("Paint", paint);
        var glass = new Material("Glass", new Color(0.08f, 0.1f, 0.14f));
        var trim = new Material("Trim", new Color(0.12f, 0.12f, 0.13f));
        var tyre = new Material("Tyre", new Color(0.06f, 0.06f, 0.06f));
        var rim = new Material("Rim", new Color(0.75f, 0.75f, 0.78f));
        var lamp = new Material("Headlamp", new Color(1f, 1f, 0.9f)) { Emission = new Color(1f, 0.95f, 0.8f) };
        var tail = new Material("Taillamp", new Color(0.6f, 0f, 0f)) { Emission = new Color(0.9f, 0.05f, 0.05f) };

        var car = parent.Object.World.Create("Gallery Car", _ => { }, parent);
        var t = car.Transform;
        ShapeFactory.Box("Body", body, t, new(0, 0.55f, 0), new(1.8f, 0.5f, 4.2f));
        ShapeFactory.Create("Bonnet Slope", Primitives.Wedge, body, t, new(0, 0.92f, 0.95f), new(1.7f, 0.25f, 1.3f));
        ShapeFactory.Box("Cabin", body, t, new(0, 1.05f, -0.35f), new(1.6f, 0.5f, 1.7f));
        ShapeFactory.Create("Windscreen", Primitives.Wedge, glass, t, new(0, 1.05f, 0.75f), new(1.5f, 0.48f, 0.5f));
        // Slightly wider than the cabin, 1.62 against 1.6, so the glass stands 0.01 proud on each
        // side instead of sharing a plane with the paint.
        ShapeFactory.Box("Side Windows", glass, t, new(0, 1.08f, -0.35f), new(1.62f, 0.34f, 1.5f));
        // The half turn about Y makes this wedge the windscreen's mirror, falling towards the
        // tail.
        ShapeFactory.Create("Rear Slope", Primitives.Wedge, glass, t, new(0, 1.05f, -1.45f), new(1.5f, 0.48f, 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        ShapeFactory.Box("Spoiler", body, t, new(0, 1.0f, -1.95f), new(1.7f, 0.06f, 0.35f));
        ShapeFactory.Box("Spoiler Strut L", trim, t, new(-0.6f, 0.88f, -1.95f), new(0.06f, 0.2f, 0.12f));
        ShapeFactory.Box("Spoiler Strut R", trim, t, new(0.6f, 0.88f, -1.95f), new(0.06f, 0.2f, 0.12f));
        foreach (var side in new[] { -0.6f, 0.6f })
        {
            // The body ends at Z = 2.1, so a lamp 0.04 deep centred at 2.11 shows 0.03 in front of
            // it.
            ShapeFactory.Box(side < 0 ? "Headlamp L" : "Headlamp R", lamp, t, new(side, 0.62f, 2.11f), new(0.42f, 0.14f, 0.04f));
            ShapeFactory.Box(side < 0 ? "Taillamp L" : "Taillamp R", tail, t, new(side, 0.65f, -2.11f), new(0.42f, 0.12f, 0.04f));
            var beam = car.World.Create(side < 0 ? "Headlight L" : "Headlight R", o =>
            {
                var l = o.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.Color = new Color(1f, 0.95f, 0.8f);
                l.Intensity = 1.6f;
                l.Range = 18f;
                l.SpotAngle = 50f;
            }, t);
            // Placed ahead of the lamp's front face at Z = 2.13, so the light starts outside the
            // car's own shapes.
            beam.Transform.LocalPosition = new(side, 0.62f, 2.2f);
            beam.Transform.LocalEulerAngles = new(8f, 0f, 0f);
        }
        // A quarter turn about Z lays the cylinders' axis along X, the axle direction.
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            // The centre height is half the 0.72 diameter, so the tyre just touches the ground;
            // change both together.
            ShapeFactory.Create("Wheel", Primitives.Cylinder, tyre, t, new(x, 0.36f, z), new(0.72f, 0.28f, 0.72f), roll);
            // The 1.02 pushes the narrower rim outwards: it ends at 0.867 + 0.13 = 0.997, just
            // past the tyre's 0.99, and stays visible.
            ShapeFactory.Create("Rim", Primitives.Cylinder, rim, t, new(x * 1.02f, 0.36f, z), new(0.42f, 0.26f, 0.42f), roll);
        }
        return car;
    }
}
