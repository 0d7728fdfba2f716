/*
 * Builds a car's optional looks as child objects of its root, sized from the measurements in
 * BodyFrame. Fit is the entry point: it links the paint component to the body renderer, then makes
 * one holder each for spoilers, decals and sirens, with a manager component on the holder and the
 * choices or slots beneath it. Spoilers and sirens are left inactive and decal pictures hidden, so
 * a freshly fitted car shows none of them. The body model must already be under the root when Fit
 * runs, and a second call on the same root would add a second set of holders. Spoiler meshes are
 * the only state shared between cars.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Fits a car's optional looks to its body: the paint part, every spoiler (hidden), the four decal slots, every roof
/// light (hidden) and their managers.
/// </summary>
public static class CarAppearance
{
    /// <summary>
    /// Decals picks names by position, so the order must stay roof, tail, left, right.
    /// </summary>
    public static readonly string[] DecalSlotNames = { "Decal Roof", "Decal Tail", "Decal Left", "Decal Right" };

    public static void Fit(SceneObject root, BodyFrame f)
    {
        // Without a body renderer only the paint component is skipped; the other looks need just
        // the frame.
        var body = root.Transform.Find(CarModelFactory.BodyName)?.Object.GetComponent<MeshRenderer>();
        if (body is not null) root.AddComponent<VX_VehicleUpgrade_Paint>().bodyRenderer = body;
        Spoilers(root, f);
        Decals(root, f);
        Sirens(root, f);
    }

    private static void Spoilers(SceneObject root, BodyFrame f)
    {
        var holder = new SceneObject(root.World, "Spoilers", root.Transform);
        holder.AddComponent<VX_VehicleUpgrade_SpoilerManager>();
        foreach (var design in SpoilerDesigns.All)
        {
            var parts = new ModelParts();
            design.Build(parts, f);
            var r = ShapeFactory.Create("Spoiler " + design.Name, SpoilerMesh(design, parts, f), new Material("Paint", Color.White), holder.Transform, Vector3.Zero, Vector3.One);
            // Replaces the single material given to Create with the set that the mesh's parts are
            // drawn with.
            r.Materials = ModelParts.Materials(new Color(0.5f, 0.5f, 0.5f));
            var s = r.Object.AddComponent<VX_VehicleUpgrade_Spoiler>();
            // This is the spoiler's own renderer, not the car body's; index is the paint
            // material's place in its set, or -1 for a design that takes no paint.
            s.bodyRenderer = r;
            s.index = design.Painted ? ModelParts.Paint : -1;
            r.Object.SetActive(false);
        }
    }

    /// <summary>
    /// Entries are never removed, and cars with equal keys hold the same Mesh, so changing one in
    /// place would change them all.
    /// </summary>
    private static readonly Dictionary<string, Mesh> spoilerMeshes = new();

    private static Mesh SpoilerMesh(SpoilerDesigns.Design design, ModelParts parts, BodyFrame f)
    {
        // Shared by every world; tests run worlds side by side.
        lock (spoilerMeshes)
        {
            // Measurements are rounded to three decimals: belts of 0.9012 and 0.9014 both give
            // 0.901 and share the first one's mesh. A frame measurement that a design's shape
            // depends on has to be in this key, or different bodies would share a mesh.
            string key = $"{design.Name}|{f.Belt:0.000}|{f.Roof:0.000}|{f.Tail:0.000}|{f.Width:0.000}|{f.CabinWidth:0.000}|{f.RoofRear:0.000}";
            if (!spoilerMeshes.TryGetValue(key, out var mesh)) spoilerMeshes[key] = mesh = parts.Build("Spoiler " + key);
            return mesh;
        }
    }

    private static void Decals(SceneObject root, BodyFrame f)
    {
        var holder = new SceneObject(root.World, "Decals", root.Transform);
        holder.AddComponent<VX_VehicleUpgrade_DecalManager>();
        // Holds each picture just off its panel, as two surfaces in the same plane would flicker.
        float lift = 0.004f;
        // The nose is left clear: its length comes off here and the side slots are centred half of
        // it further back. With HalfLength 2.2 and Nose 1, the length is (4.312 - 1) * 0.9 = 2.98,
        // centred at z -0.5.
        float sideLength = (f.HalfLength * 2f * 0.98f - f.Nose) * 0.9f;
        float sideHeight = (f.Belt - f.Bottom) * 0.7f;
        float tailBottom = f.Bottom + 0.22f, tailTop = f.Belt - 0.17f;
        // Unrotated, a picture stands along the car's side, length on Z and breadth on Y. This
        // turn lays it flat with its breadth across the roof; the next one swings its length
        // across the tail.
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Slot(holder, DecalSlotNames[0], new Vector3(0f, f.Roof + lift, (f.RoofRear + f.RoofFront) / 2f), up, (f.RoofFront - f.RoofRear) * 0.9f, f.CabinWidth * 0.86f);
        // The floor keeps the breadth positive on a shallow tail: a belt 0.45 above the bottom
        // leaves only 0.06, so 0.08 is used.
        Slot(holder, DecalSlotNames[1], new Vector3(0f, (tailBottom + tailTop) / 2f, f.Tail - lift), back, f.Width * 0.5f, MathF.Max(tailTop - tailBottom, 0.08f));
        Slot(holder, DecalSlotNames[2], new Vector3(-(f.Width / 2f + lift), (f.Bottom + f.Belt) / 2f, -f.Nose / 2f), Quaternion.Identity, sideLength, sideHeight);
        Slot(holder, DecalSlotNames[3], new Vector3(f.Width / 2f + lift, (f.Bottom + f.Belt) / 2f, -f.Nose / 2f), Quaternion.Identity, sideLength, sideHeight);
    }

    private static void Slot(SceneObject holder, string name, Vector3 at, Quaternion rotation, float length, float breadth)
    {
        var slot = new SceneObject(holder.World, name, holder.Transform);
        slot.Transform.LocalPosition = at;
        slot.Transform.LocalRotation = rotation;
        var d = slot.AddComponent<VX_VehicleUpgrade_Decal>();
        d.length = length;
        d.breadth = breadth;
        // The first design is only a starting picture, so the design list must not be empty.
        var r = ShapeFactory.Create("Picture", DecalMeshes.For(DecalDesigns.All[0], length, breadth), new Material("Decal", Color.White), slot.Transform, Vector3.Zero, Vector3.One);
        r.CastShadows = false;
        r.Hide();
    }

    private static void Sirens(SceneObject root, BodyFrame f)
    {
        var holder = new SceneObject(root.World, "Sirens", root.Transform);
        holder.AddComponent<VX_VehicleUpgrade_SirenManager>();
        float z = (f.RoofRear + f.RoofFront) / 2f + 0.05f;
        var dark = new Material("Siren Base", new Color(0.08f, 0.08f, 0.09f));
        foreach (var design in SirenDesigns.All)
        {
            var bar = new SceneObject(root.World, "Siren " + design.Name, holder.Transform);
            bar.Transform.LocalPosition = new Vector3(0f, f.Roof, z);
            var siren = bar.AddComponent<VX_VehicleUpgrade_Siren>();
            siren.leftColor = design.Left;
            siren.rightColor = design.Right;
            // Each siren gets its own lamp materials, so recolouring one leaves the others alone;
            // the dark base material is shared.
            siren.leftLamp = new Material("Siren Left", Tint(design.Left));
            siren.rightLamp = new Material("Siren Right", Tint(design.Right));
            float w = f.CabinWidth;
            switch (design.Kind)
            {
                case SirenDesigns.Kind.Bar:
                case SirenDesigns.Kind.SlimBar:
                    bool slim = design.Kind == SirenDesigns.Kind.SlimBar;
                    float h = slim ? 0.06f : 0.1f;
                    ShapeFactory.Box("Base", dark, bar.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(w * 0.78f, 0.05f, 0.26f));
                    // The lamps start at 0.05 and the base ends at 0.055, so no gap shows at
                    // either height. Across, each spans 0.02w to 0.38w from the middle, inside the
                    // base's 0.39w.
                    ShapeFactory.Box("Left", siren.leftLamp, bar.Transform, new Vector3(-w * 0.2f, 0.05f + h / 2f, 0f), new Vector3(w * 0.36f, h, 0.22f));
                    ShapeFactory.Box("Right", siren.rightLamp, bar.Transform, new Vector3(w * 0.2f, 0.05f + h / 2f, 0f), new Vector3(w * 0.36f, h, 0.22f));
                    break;
                case SirenDesigns.Kind.Beacon:
                    ShapeFactory.Create("Dome", Primitives.Cylinder, siren.leftLamp, bar.Transform, new Vector3(0f, 0.09f, 0f), new Vector3(0.2f, 0.18f, 0.2f));
                    // A single dome serves both sides, so a change through either lamp field shows
                    // on it.
                    siren.rightLamp = siren.leftLamp;
                    break;
                case SirenDesigns.Kind.TwinBeacons:
                    ShapeFactory.Create("Left", Primitives.Cylinder, siren.leftLamp, bar.Transform, new Vector3(-w * 0.3f, 0.07f, 0f), new Vector3(0.16f, 0.14f, 0.16f));
                    ShapeFactory.Create("Right", Primitives.Cylinder, siren.rightLamp, bar.Transform, new Vector3(w * 0.3f, 0.07f, 0f), new Vector3(0.16f, 0.14f, 0.16f));
                    break;
            }
            siren.leftLight = Lamp(bar, "Left Light", new Vector3(-w * 0.25f, 0.25f, 0f), design.Left);
            siren.rightLight = Lamp(bar, "Right Light", new Vector3(w * 0.25f, 0.25f, 0f), design.Right);
            siren.Flash(-1);
            bar.SetActive(false);
        }
    }

    /// <summary>
    /// Squeezes each channel from 0..1 into 0.25..0.85, so pure red becomes (0.85, 0.25, 0.25).
    /// </summary>
    private static Color Tint(Color c) => new(0.25f + c.R * 0.6f, 0.25f + c.G * 0.6f, 0.25f + c.B * 0.6f);

    /// <summary>
    /// The light takes the design's full colour, not the tinted one, and starts disabled.
    /// </summary>
    private static Light Lamp(SceneObject bar, string name, Vector3 at, Color color)
    {
        var o = new SceneObject(bar.World, name, bar.Transform);
        o.Transform.LocalPosition = at;
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = 14f;
        light.Intensity = 2.6f;
        light.Enabled = false;
        return light;
    }
}
