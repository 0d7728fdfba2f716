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

    /// <summary>The neon shown now: -1 none, 0 red to 5 white.</summary>
    public int selected = -1;

    private MeshRenderer? glow;
    private Light? light;

    /// <summary>The neon key of an index; anything outside 0 to 5 is "none".</summary>
    public string KeyOf(int index) => index switch
    {
        0 => red, 1 => green, 2 => blue, 3 => yellow, 4 => orange, 5 => white, _ => none,
    };

    public void Initialize() => Upgrade(PrefStore.GetInt(CarKeys.CarKey(this) + CarKeys.SelectedNeon, -1));

    /// <summary>Shows the neon of that index (none outside 0 to 5).</summary>
    public void Upgrade(int index)
    {
        selected = index is >= 0 and < 6 ? index : -1;
        if (selected < 0)
        {
            glow?.Object.SetActive(false);
            return;
        }
        if (glow is null) Build();
        var c = Colours[selected];
        glow!.Materials[0].Color = c;
        glow.Materials[0].Emission = c;
        light!.Color = c;
        glow.Object.SetActive(true);
    }

    private void Build()
    {
        var root = Transform.Root;
        glow = ShapeFactory.Create("Neon", Primitives.Plane, new Material("Neon", Color.White) { Unlit = true }, root,
            new Vector3(0f, -0.3f, 0f), new Vector3(width * 1.1f, 1f, length * 1.02f));
        glow.CastShadows = false;
        var l = new SceneObject(World, "Neon Light", glow.Transform);
        light = l.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 5f;
        light.Intensity = 1.5f;
    }
}
