using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>How distance fades into the fog colour.</summary>
public enum FogMode
{
    /// <summary>Clear up to <see cref="RenderEnvironment.FogStart"/>, all fog at <see cref="RenderEnvironment.FogEnd"/>.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>The look of the scene around the objects: ambient light, sky and fog. Each scene load starts from the defaults.</summary>
public sealed class RenderEnvironment
{
    private float fogDensity = 0.01f;
    private float fogStart;
    private float fogEnd = 300f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = new(0.36f, 0.38f, 0.42f);

    /// <summary>The sky gradient of cameras that clear to the sky: straight up and at the horizon.</summary>
    public Color SkyTop { get; set; } = new(0.23f, 0.45f, 0.78f);
    public Color SkyHorizon { get; set; } = new(0.72f, 0.82f, 0.92f);

    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public float FogStart
    {
        get => fogStart;
        set => fogStart = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    public float FogEnd
    {
        get => fogEnd;
        set => fogEnd = float.IsNaN(value) ? 300f : MathF.Max(0f, value);
    }

    /// <summary>How much of the fog colour covers a surface at <paramref name="distance"/> from the camera (0 to 1).</summary>
    public float FogAmount(float distance)
    {
        if (!Fog || distance <= 0f) return 0f;
        float f = FogMode switch
        {
            FogMode.Linear => fogEnd <= fogStart ? (distance >= fogEnd ? 1f : 0f) : (distance - fogStart) / (fogEnd - fogStart),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    public void ResetToDefaults()
    {
        var d = new RenderEnvironment();
        AmbientLight = d.AmbientLight;
        SkyTop = d.SkyTop;
        SkyHorizon = d.SkyHorizon;
        Fog = d.Fog;
        FogMode = d.FogMode;
        FogColor = d.FogColor;
        FogDensity = d.FogDensity;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
    }
}
