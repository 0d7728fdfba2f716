using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Kits.Racing;

/// <summary>
/// A hard hit: a spray of sparks and bits of bodywork flying from the point of impact, falling and fading; the
/// object removes itself when they have settled.
/// </summary>
public sealed class VX_CrashEffect : Component
{
    public const float Duration = 1.6f;
    private const int Sparks = 18;
    private const int Bits = 8;

    private static readonly Lazy<Material> sparkMaterial = new(() => new Material("Spark", new Color(1f, 0.8f, 0.35f)) { Emission = new Color(1f, 0.7f, 0.25f), Unlit = true });
    private static readonly Lazy<Material> bitMaterial = new(() => new Material("Crash Bit", new Color(0.22f, 0.23f, 0.25f)));

    public static readonly Template Template = new("Crash Sparks", o => o.AddComponent<VX_CrashEffect>());

    /// <summary>Which way the sparks fly mostly (away from what was hit), set before the first frame.</summary>
    public Vector3 away = Vector3.UnitY;

    /// <summary>How hard the hit was, 1 for a plain crash; more throws further.</summary>
    public float strength = 1f;

    private readonly List<(Transform Piece, Vector3 Velocity, bool Spark)> pieces = new();
    private float age;

    /// <summary>Sets off sparks and debris at a point.</summary>
    public static VX_CrashEffect Spawn(Vector3 point, Vector3 away, float strength)
    {
        var o = SceneObject.Instantiate(Template, point, Quaternion.Identity);
        var e = o.GetComponent<VX_CrashEffect>()!;
        e.away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
        e.strength = Math.Clamp(strength, 0.5f, 3f);
        return e;
    }

    protected override void Start()
    {
        var random = new Random(Object.GetHashCode());
        float R() => (float)random.NextDouble() * 2f - 1f;
        for (int i = 0; i < Sparks + Bits; i++)
        {
            bool spark = i < Sparks;
            var dir = Vector3.Normalize(away * 1.2f + new Vector3(R(), MathF.Abs(R()) + 0.3f, R()));
            float speed = (spark ? 6f : 3f) * strength * (0.6f + 0.4f * MathF.Abs(R()));
            var scale = spark ? new Vector3(0.05f, 0.05f, 0.35f) : new Vector3(0.25f, 0.06f, 0.2f) * (0.6f + 0.4f * MathF.Abs(R()));
            var r = ShapeFactory.Create(spark ? "Spark" : "Bit", Primitives.Box, spark ? sparkMaterial.Value : bitMaterial.Value, Transform,
                Vector3.Zero, scale, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)), 0f));
            r.CastShadows = false;
            pieces.Add((r.Transform, dir * speed, spark));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        for (int i = 0; i < pieces.Count; i++)
        {
            var (piece, v, spark) = pieces[i];
            v.Y -= 9.81f * dt;
            var p = piece.LocalPosition + v * dt;
            float floor = -Transform.Position.Y + 0.03f;
            if (p.Y < floor)
            {
                p.Y = floor;
                v *= 0.3f;
                v.Y = MathF.Abs(v.Y) * 0.3f;
            }
            piece.LocalPosition = p;
            // Sparks burn out within the first second.
            if (spark && age > 0.35f + 0.03f * i) piece.LocalScale = Vector3.Zero;
            pieces[i] = (piece, v, spark);
        }
        if (age >= Duration) SceneObject.Destroy(Object);
    }
}
