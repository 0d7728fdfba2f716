using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;

namespace Racer.Game.Race;

/// <summary>
/// Falling rain around the main camera: a fixed set of streaks that fall, and start again above the camera
/// when they reach the road or drift out of the box around it. Nothing is created after the start.
/// </summary>
internal sealed class RainShower : Component
{
    public int drops = 260;
    public Vector3 box = new(26f, 14f, 50f);
    public float fallSpeed = 22f;
    public Material? material;

    private Transform[] streaks = [];
    private uint seed = 2463534242;

    protected override void Start()
    {
        material ??= new Material("Rain", new Color(0.75f, 0.80f, 0.90f, 0.55f)) { Unlit = true };
        streaks = new Transform[drops];
        for (int i = 0; i < drops; i++)
        {
            var drop = new SceneObject(World, "Drop", Transform);
            drop.Transform.LocalScale = new Vector3(0.025f, 0.9f, 0.025f);
            var renderer = drop.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Box;
            renderer.SharedMaterial = material;
            renderer.CastShadows = false;
            streaks[i] = drop.Transform;
            drop.Transform.Position = RandomPoint(Centre(), spreadHeight: true);
        }
    }

    private Vector3 Centre() => Camera.Main?.Transform.Position ?? Transform.Position;

    protected override void LateUpdate()
    {
        var centre = Centre();
        float fall = fallSpeed * Time.DeltaTime;
        var half = box / 2f;
        foreach (var t in streaks)
        {
            var p = t.Position;
            p.Y -= fall;
            // Rain slants a little against the car's travel.
            p.Z -= fall * 0.15f;
            var d = p - centre;
            if (p.Y < 0f || MathF.Abs(d.X) > half.X || MathF.Abs(d.Z) > half.Z || d.Y > half.Y) p = RandomPoint(centre, spreadHeight: false);
            t.Position = p;
        }
    }

    private Vector3 RandomPoint(Vector3 centre, bool spreadHeight)
    {
        float x = (Next() - 0.5f) * box.X;
        float z = (Next() - 0.2f) * box.Z;
        float y = spreadHeight ? Next() * box.Y : box.Y * (0.6f + 0.4f * Next());
        return new Vector3(centre.X + x, MathF.Max(0.2f, centre.Y - 2f + y), centre.Z + z);
    }

    // A small xorshift: the shower needs no quality randomness, only no allocation.
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }
}
