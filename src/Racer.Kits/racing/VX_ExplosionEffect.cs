/*
 * Builds an explosion from simple shapes in Awake and animates it by hand in Update. Awake makes
 * the fire balls, smoke puffs and debris as children and keeps, beside each transform, the random
 * numbers that steer it. Update advances one shared age and computes fire, smoke and flash
 * directly from it, while debris is integrated step by step and carries its velocity from frame to
 * frame. Once age reaches Duration the object destroys itself.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>
/// A car blowing up: a fireball of glowing balls that swells and burns out, a column of smoke that rises,
/// spreads and thins, debris thrown out, a flash of light and the explosion sound; the object removes itself
/// when the smoke has gone.
/// </summary>
public sealed class VX_ExplosionEffect : Component
{
    /// <summary>
    /// The smoke's opacity reaches zero exactly at this age, which hides the removal. It must stay
    /// above the longest smoke delay, 0.85 s, because Update divides by Duration - delay.
    /// </summary>
    public const float Duration = 4.5f;
    public const float FireSeconds = 1.3f;
    private const int FireBalls = 9;
    private const int SmokePuffs = 12;
    private const int DebrisPieces = 10;

    public static readonly Template Template = new("Explosion", o => o.AddComponent<VX_ExplosionEffect>());

    private readonly List<(Transform Ball, Vector3 Drift, float Size, float Delay)> fire = new();
    private readonly List<(Transform Puff, Vector3 Drift, float Size, float Delay)> smoke = new();
    private readonly List<(Transform Piece, Vector3 Velocity, Vector3 Spin)> debris = new();
    /// <summary>
    /// Made per explosion because Update recolours them; sharing them would make overlapping
    /// explosions fade together.
    /// </summary>
    private Material? fireCore, fireOuter, smokeMat;
    private Light? flash;
    private float age;

    public float Age => age;

    protected override void Awake()
    {
        var random = new Random(Object.GetHashCode());
        float R() => (float)random.NextDouble();
        fireCore = new Material("Fireball Core", new Color(1f, 0.85f, 0.4f)) { Emission = new Color(1f, 0.75f, 0.3f) };
        fireOuter = new Material("Fireball", new Color(1f, 0.45f, 0.08f, 0.9f)) { Emission = new Color(0.9f, 0.35f, 0.05f) };
        smokeMat = new Material("Smoke", new Color(0.16f, 0.15f, 0.14f, 0.75f));
        var debrisMat = new Material("Debris", new Color(0.12f, 0.12f, 0.13f));
        for (int i = 0; i < FireBalls; i++)
        {
            // Y lies between 0.2 and 1.1 before normalising, so the vector is never zero and the
            // fire always heads upward.
            var dir = Vector3.Normalize(new Vector3(R() * 2f - 1f, R() * 0.9f + 0.2f, R() * 2f - 1f));
            float size = 1.6f + R() * 1.6f;
            var r = ShapeFactory.Create("Fire", EffectMeshes.Ball, i < 3 ? fireCore : fireOuter, Transform, new Vector3(0f, 1f, 0f), Vector3.One * 0.01f);
            r.CastShadows = false;
            // The three core balls start at once; the others lag by up to 0.15 s, so the last can
            // burn until about 1.45 s.
            fire.Add((r.Transform, dir * (1.5f + R() * 2.5f), size, i < 3 ? 0f : R() * 0.15f));
        }
        for (int i = 0; i < SmokePuffs; i++)
        {
            var drift = new Vector3(R() * 1.6f - 0.8f, 1.6f + R() * 1.8f, R() * 1.6f - 0.8f);
            var r = ShapeFactory.Create("Smoke", EffectMeshes.Ball, smokeMat, Transform, new Vector3(0f, 1.2f, 0f), Vector3.One * 0.01f);
            r.CastShadows = false;
            smoke.Add((r.Transform, drift, 2.2f + R() * 2f, 0.25f + R() * 0.6f));
        }
        for (int i = 0; i < DebrisPieces; i++)
        {
            var v = new Vector3(R() * 14f - 7f, 5f + R() * 8f, R() * 14f - 7f);
            var r = ShapeFactory.Create("Debris", Primitives.Box, debrisMat, Transform, new Vector3(0f, 1f, 0f),
                new Vector3(0.15f + R() * 0.35f, 0.05f + R() * 0.1f, 0.15f + R() * 0.3f));
            r.CastShadows = false;
            debris.Add((r.Transform, v, new Vector3(R() * 12f - 6f, R() * 12f - 6f, R() * 12f - 6f)));
        }
        var light = new SceneObject(World, "Flash", Transform);
        light.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        flash = light.AddComponent<Light>();
        flash.Type = LightType.Point;
        flash.Color = new Color(1f, 0.6f, 0.2f);
        flash.Range = 35f;
        flash.Intensity = 5f;
        if (VX_VeloraProperties.Instance.explosionClip is { } clip) OneShotAudio.Play(Transform, clip, 1f, 5f, 200f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        foreach (var (ball, drift, size, delay) in fire)
        {
            float t = Math.Clamp((age - delay) / FireSeconds, 0f, 1f);
            // Swells fast, then shrinks away as it burns out.
            float grow = t < 0.25f ? t / 0.25f : 1f - (t - 0.25f) / 0.75f * 0.7f;
            ball.LocalPosition = new Vector3(0f, 1f, 0f) + drift * (t * 1.2f) + new Vector3(0f, t * t * 3f, 0f);
            // The growth factor peaks at 1 when t is 0.25 and is down to 0.3 at t = 1, where the
            // last factor cuts the ball to a scale of 0.001, too small to see.
            ball.LocalScale = Vector3.One * (size * MathF.Max(grow, 0.001f) * (t >= 1f ? 0f : 1f) + 0.001f);
        }
        float fade = Math.Clamp(age / FireSeconds, 0f, 1f);
        if (fireOuter is not null)
        {
            float glow = MathF.Max(0f, 1f - fade);
            fireOuter.Emission = new Color(0.9f * glow, 0.35f * glow, 0.05f * glow);
            fireOuter.Color = Color.Lerp(new Color(1f, 0.45f, 0.08f, 0.9f), new Color(0.3f, 0.1f, 0.05f, 0.6f), fade);
        }
        if (fireCore is not null)
        {
            // Falls 1.3 times as fast as the outer glow, so the core is dark at 1.0 s and the
            // outer fire at 1.3 s.
            float glow = MathF.Max(0f, 1f - fade * 1.3f);
            fireCore.Emission = new Color(glow, 0.75f * glow, 0.3f * glow);
        }
        foreach (var (puff, drift, size, delay) in smoke)
        {
            float life = MathF.Max(0f, age - delay);
            // Dividing by the time left after the delay brings late and early puffs alike to t = 1
            // at Duration.
            float t = Math.Clamp(life / (Duration - delay), 0f, 1f);
            puff.LocalPosition = new Vector3(0f, 1.2f, 0f) + drift * life;
            // The square root spreads the puff quickly at first: from 0.4 of its size it is
            // already at 1.2 when t = 0.25, and ends at 2.
            puff.LocalScale = Vector3.One * (life <= 0f ? 0.001f : size * (0.4f + 1.6f * MathF.Sqrt(t)));
        }
        if (smokeMat is not null)
        {
            float t = Math.Clamp(age / Duration, 0f, 1f);
            // Squaring t keeps the smoke thick early on: opacity is 0.75 at the start, about 0.56
            // at half time and 0 at Duration.
            smokeMat.Color = new Color(0.16f + 0.2f * t, 0.15f + 0.2f * t, 0.14f + 0.2f * t, 0.75f * (1f - t * t));
        }
        for (int i = 0; i < debris.Count; i++)
        {
            var (piece, v, spin) = debris[i];
            // A landed piece lies at 0.05 with zero velocity, fails both tests and is left alone
            // from then on.
            if (piece.LocalPosition.Y > 0.05f || v.Y > 0f)
            {
                v.Y -= 9.81f * dt;
                piece.LocalPosition += v * dt;
                piece.LocalRotation *= Quaternion.CreateFromYawPitchRoll(spin.X * dt, spin.Y * dt, spin.Z * dt);
                if (piece.LocalPosition.Y < 0.05f) piece.LocalPosition = piece.LocalPosition with { Y = 0.05f };
                // The tuple is a copy, so the velocity has to be written back or gravity would
                // never add up.
                debris[i] = (piece, piece.LocalPosition.Y <= 0.05f ? Vector3.Zero : v, spin);
            }
        }
        // The flash is out after 0.4 s.
        if (flash is not null) flash.Intensity = 5f * MathF.Max(0f, 1f - age * 2.5f);
        if (age >= Duration) SceneObject.Destroy(Object);
    }
}
