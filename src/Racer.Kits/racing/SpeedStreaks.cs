using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Timing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// Streaks of air and light rushing past the camera at speed: thin lines fixed in the world around the road,
/// stretched along the motion and brighter the faster the car goes; none below <see cref="fromKmh"/>.
/// </summary>
public sealed class SpeedStreaks : Component
{
    public int count = 28;
    public float fromKmh = 140f;
    public float fullKmh = 320f;

    /// <summary>How long a streak is, in seconds of the car's travel.</summary>
    public float trailSeconds = 0.05f;

    public Transform? car;

    private readonly List<MeshRenderer> streaks = new();
    private Material? material;
    private Random random = new(17);

    /// <summary>How strongly the streaks show now, 0 to 1.</summary>
    public float Strength { get; private set; }

    protected override void Start()
    {
        material = new Material("Speed Streak", new Color(1f, 1f, 1f, 0f)) { Unlit = true };
        var holder = new SceneObject(World, "Speed Streaks");
        for (int i = 0; i < count; i++)
        {
            var r = ShapeFactory.Create("Streak", Primitives.Box, material, holder.Transform, Vector3.Zero, new Vector3(0.03f, 0.03f, 1f));
            r.CastShadows = false;
            r.Enabled = false;
            streaks.Add(r);
        }
    }

    protected override void LateUpdate()
    {
        var target = car ?? CarSpawner.PlayerVehicle?.Transform;
        float kmh = target?.Object.GetComponent<CarController>()?.speed ?? 0f;
        Strength = Math.Clamp((kmh - fromKmh) / MathF.Max(fullKmh - fromKmh, 1f), 0f, 1f);
        bool on = Strength > 0f && target is not null;
        if (material is not null) material.Color = new Color(1f, 1f, 1f, 0.2f * Strength);
        var eye = Transform.Position;
        float length = MathF.Max(0.5f, kmh / 3.6f * trailSeconds);
        foreach (var r in streaks)
        {
            if (!on)
            {
                if (r.Enabled) r.Enabled = false;
                continue;
            }
            var t = r.Transform;
            // A streak behind the eye, or never placed, comes back far ahead beside the road.
            if (!r.Enabled || t.Position.Z < eye.Z - 2f || t.Position.Z > eye.Z + 90f)
            {
                float side = random.Next(2) == 0 ? -1f : 1f;
                t.Position = new Vector3(eye.X + side * (2.5f + 6f * (float)random.NextDouble()), 0.2f + 2.2f * (float)random.NextDouble(),
                    eye.Z + 25f + 60f * (float)random.NextDouble());
                r.Enabled = true;
            }
            t.LocalScale = new Vector3(0.03f, 0.03f, length);
        }
    }
}
