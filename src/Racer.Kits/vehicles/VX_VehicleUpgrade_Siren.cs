using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>One roof light a car can carry: its two lamp materials and lights, flashed by the siren manager.</summary>
public sealed class VX_VehicleUpgrade_Siren : Component
{
    public Material? leftLamp, rightLamp;
    public Light? leftLight, rightLight;
    public Color leftColor = Color.White, rightColor = Color.White;

    /// <summary>Lights one side (0 left, 1 right, -1 both dim).</summary>
    public void Flash(int side)
    {
        Set(leftLamp, leftLight, leftColor, side == 0);
        Set(rightLamp, rightLight, rightColor, side == 1);
    }

    private static void Set(Material? lamp, Light? light, Color c, bool on)
    {
        if (lamp is not null) lamp.Emission = on ? c : new Color(c.R * 0.12f, c.G * 0.12f, c.B * 0.12f);
        if (light is not null) light.Enabled = on;
    }
}
