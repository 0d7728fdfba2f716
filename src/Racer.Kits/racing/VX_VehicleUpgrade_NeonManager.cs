using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// The per-car neon manager: an underglow in one of six colours, or none. It shows the choice;
/// the garage's neon items own and store it (car key + "SelectedNeon").
/// </summary>
public sealed class VX_VehicleUpgrade_NeonManager : Component
{
    // The names of the colours, as they appear in the ownership keys.
    public string red = "Neon_Red";
    public string green = "Neon_Green";
    public string blue = "Neon_Blue";
    public string yellow = "Neon_Yellow";
    public string orange = "Neon_Orange";
    public string white = "Neon_White";
    public string none = "Neon_None";

    public static readonly Color[] Colours =
    {
        new(1f, 0.1f, 0.1f), new(0.1f, 1f, 0.2f), new(0.15f, 0.35f, 1f), new(1f, 0.9f, 0.1f), new(1f, 0.5f, 0.05f), new(1f, 1f, 1f),
    };

    public float length = 4.2f;
    public float width = 1.9f;

    /// <summary>Heights of the road and of the car's sills in the car's own space.</summary>
    public float ground = -0.46f;
    public float bottom = -0.3f;

    /// <summary>The neon shown now: -1 none, 0 red to 5 white.</summary>
    public int selected = -1;

    private SceneObject? glow;
    private readonly List<(MeshRenderer Layer, float Alpha)> pool = new();
    private Material? tube;
    private readonly List<Light> lights = new();

    /// <summary>The neon key of an index; anything outside 0 to 5 is "none".</summary>
    public string KeyOf(int index) => index switch
    {
        0 => red, 1 => green, 2 => blue, 3 => yellow, 4 => orange, 5 => white, _ => none,
    };

    /// <summary>Shows the stored neon; a stored value that names no colour shows none.</summary>
    public void Initialize() => Upgrade(PrefStore.GetInt(CarKeys.CarKey(this) + CarKeys.SelectedNeon, -1));

    /// <summary>Shows the neon of that index (none outside 0 to 5).</summary>
    public void Upgrade(int index)
    {
        selected = index is >= 0 and < 6 ? index : -1;
        if (selected < 0)
        {
            glow?.SetActive(false);
            return;
        }
        if (glow is null) Build();
        var c = Colours[selected];
        foreach (var (layer, alpha) in pool) layer.Materials[0].Color = new Color(c.R, c.G, c.B, alpha);
        tube!.Color = c;
        tube.Emission = c;
        foreach (var l in lights) l.Color = c;
        glow!.SetActive(true);
    }

    // A pool of light on the road under the car, glowing tubes along the sills, and two lights that colour the road.
    private void Build()
    {
        glow = new SceneObject(World, "Neon", Transform.Root);
        glow.AddComponent<Racer.Kits.Vehicles.VX_VehicleUpgrade_Neon>();
        // Three layers, each smaller and denser, so the pool fades out at its rim.
        foreach (var (scale, alpha, lift) in new[] { (1.45f, 0.14f, 0.02f), (1.2f, 0.2f, 0.025f), (0.95f, 0.3f, 0.03f) })
        {
            var layer = ShapeFactory.Create("Neon Pool", Primitives.Plane, new Material("Neon Pool", Color.White) { Unlit = true }, glow.Transform,
                new Vector3(0f, ground + lift, 0f), new Vector3(width * scale, 1f, length * (0.8f + scale * 0.25f)));
            layer.CastShadows = false;
            pool.Add((layer, alpha));
        }
        tube = new Material("Neon Tube", Color.White) { Unlit = true };
        float y = bottom + 0.02f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var strip = ShapeFactory.Box(side < 0 ? "Neon Tube L" : "Neon Tube R", tube, glow.Transform,
                new Vector3(side * (width / 2f - 0.06f), y, 0f), new Vector3(0.05f, 0.04f, length * 0.78f));
            strip.CastShadows = false;
            var end = ShapeFactory.Box(side < 0 ? "Neon Tube Front" : "Neon Tube Rear", tube, glow.Transform,
                new Vector3(0f, y, side * (length / 2f - 0.25f)), new Vector3(width * 0.8f, 0.04f, 0.05f));
            end.CastShadows = false;
            var l = new SceneObject(World, side < 0 ? "Neon Light Front" : "Neon Light Rear", glow.Transform);
            l.Transform.LocalPosition = new Vector3(0f, bottom - 0.05f, side * length * 0.28f);
            var light = l.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 6f;
            light.Intensity = 2.4f;
            lights.Add(light);
        }
    }
}
