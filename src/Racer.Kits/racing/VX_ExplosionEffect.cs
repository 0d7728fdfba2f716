using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>
/// A car blowing up: a fireball of glowing blocks that fly out, grow and fade, a flash of light and
/// the explosion sound; the object removes itself when it is over.
/// </summary>
public sealed class VX_ExplosionEffect : Component
{
    public const float Duration = 2.2f;
    private const int Pieces = 14;

    public static readonly Template Template = new("Explosion", o => o.AddComponent<VX_ExplosionEffect>());

    private readonly List<(Transform Piece, Vector3 Velocity, float Size)> pieces = new();
    private readonly List<Material> materials = new();
    private Light? flash;
    private float age;

    public float Age => age;

    protected override void Awake()
    {
        var random = new Random(Object.GetHashCode());
        for (int i = 0; i < Pieces; i++)
        {
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 1.2f + 0.2f, (float)random.NextDouble() * 2f - 1f));
            float size = 0.6f + (float)random.NextDouble() * 0.9f;
            var m = new Material("Fire", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(1f, 0.45f, 0.05f) };
            materials.Add(m);
            var r = ShapeFactory.Create("Fire", Primitives.Box, m, Transform, new Vector3(0f, 0.8f, 0f), Vector3.One * size);
            r.CastShadows = false;
            pieces.Add((r.Transform, dir * (4f + (float)random.NextDouble() * 6f), size));
        }
        var light = new SceneObject(World, "Flash", Transform);
        light.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        flash = light.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.6f, 0.2f);
        flash.Range = 30f;
        flash.Intensity = 4f;
        if (VX_VeloraProperties.Instance.explosionClip is { } clip) OneShotAudio.Play(Transform, clip, 1f, 5f, 200f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        float t = Math.Clamp(age / Duration, 0f, 1f);
        foreach (var (piece, velocity, size) in pieces)
        {
            piece.LocalPosition += velocity * (dt * (1f - t));
            piece.LocalScale = Vector3.One * (size * (1f + 2.5f * t));
        }
        // From white-hot through orange to dark smoke.
        var hot = Color.Lerp(new Color(1f, 0.8f, 0.3f), new Color(0.9f, 0.3f, 0.05f), t * 2f);
        var colour = t < 0.5f ? hot : Color.Lerp(hot, new Color(0.12f, 0.11f, 0.1f), (t - 0.5f) * 2f);
        float glow = MathF.Max(0f, 1f - t * 1.6f);
        foreach (var m in materials)
        {
            m.Color = colour;
            m.Emission = new Color(colour.R * glow, colour.G * glow, colour.B * glow);
        }
        if (flash is not null) flash.Intensity = 4f * MathF.Max(0f, 1f - t * 3f);
        if (age >= Duration) SceneObject.Destroy(Object);
    }
}
