using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>A light at its object's transform, shining along the object's forward axis for directional and spot lights.</summary>
public sealed class Light : Component
{
    private float range = 10f;
    private float spotAngle = 30f;
    private float intensity = 1f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>How far a point or spot light reaches, in metres (above 0).</summary>
    public float Range
    {
        get => range;
        set => range = float.IsNaN(value) ? 0.01f : MathF.Max(0.01f, value);
    }

    /// <summary>The full opening of a spot light's cone, in degrees, between 1 and 179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsNaN(value) ? 30f : Math.Clamp(value, 1f, 179f);
    }

    public LightShadows Shadows { get; set; } = LightShadows.None;
    public LightRenderMode RenderMode { get; set; } = LightRenderMode.Auto;

    public bool CastsShadows => Shadows != LightShadows.None;
    public Vector3 Position => Transform.Position;
    public Vector3 Direction => Transform.Forward;

    /// <summary>How much of this light reaches <paramref name="point"/> (0 to 1) before the surface's own angle is counted.</summary>
    public float Attenuation(Vector3 point)
    {
        if (Type == LightType.Directional) return 1f;
        var toPoint = point - Position;
        float distance = toPoint.Length();
        if (distance >= range) return 0f;
        float t = distance / range;
        float falloff = (1f - t * t) * (1f - t * t);
        if (Type == LightType.Point || distance < 1e-6f) return falloff;
        float cosAngle = Vector3.Dot(toPoint / distance, Direction);
        float cosOuter = MathF.Cos(spotAngle * 0.5f * MathF.PI / 180f);
        float cosInner = MathF.Cos(spotAngle * 0.4f * MathF.PI / 180f);
        if (cosAngle <= cosOuter) return 0f;
        float edge = Math.Clamp((cosAngle - cosOuter) / MathF.Max(cosInner - cosOuter, 1e-5f), 0f, 1f);
        return falloff * edge;
    }

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}
