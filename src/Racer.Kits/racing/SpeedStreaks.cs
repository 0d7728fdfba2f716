using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>
/// Streaks of air rushing past the camera at speed, on High only: thin lines fixed in the world in a ring just around
/// the camera, so that they sweep out past the edges of the picture, stretched along the motion and brighter the faster
/// the car goes; none below <see cref="fromKmh"/>.
/// </summary>
public sealed class SpeedStreaks : Component
{
    public int count = 20;
    public float fromKmh = 120f;
    public float fullKmh = 300f;

    /// <summary>How long a streak is, in seconds of the car's travel.</summary>
    public float trailSeconds = 0.04f;

    /// <summary>Nearest and farthest a streak passes from the camera's line of travel, metres: clear of the car ahead.</summary>
    public float innerRadius = 1.8f, outerRadius = 4.5f;

    /// <summary>How far ahead of the camera a streak starts, metres.</summary>
    public float aheadMin = 2f, aheadMax = 10f;

    public Transform? car;

    private readonly List<MeshRenderer> streaks = new();
    private Material? material;
    private readonly Random random = new(17);

    /// <summary>How strongly the streaks show now, 0 to 1.</summary>
    public float Strength { get; private set; }

    /// <summary>The streaks' renderers (for tests and benchmarks).</summary>
    public IReadOnlyList<MeshRenderer> Streaks => streaks;

    /// <summary>How strongly the streaks show at a speed, 0 to 1: nothing up to <see cref="fromKmh"/>, all at <see cref="fullKmh"/>.</summary>
    public float StrengthAt(float kmh) => Math.Clamp((kmh - fromKmh) / MathF.Max(fullKmh - fromKmh, 1f), 0f, 1f);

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
        bool high = RenderWorld.Of(World).Detail >= RenderDetail.High;
        Strength = high ? StrengthAt(kmh) : 0f;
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
            // A streak that has passed the eye, or was never placed, comes back just ahead in the ring around it.
            if (!r.Enabled || t.Position.Z + length / 2f < eye.Z || t.Position.Z > eye.Z + aheadMax + length)
            {
                // Left or right of the view, within 40 degrees of level: the sky and the road ahead stay clear.
                float angle = ((float)random.NextDouble() - 0.5f) * 1.4f + (random.Next(2) == 0 ? 0f : MathF.PI);
                float radius = innerRadius + (outerRadius - innerRadius) * (float)random.NextDouble();
                // Wider than tall, like the picture; never under the road.
                float x = eye.X + MathF.Cos(angle) * radius * 1.4f;
                float y = MathF.Max(0.2f, eye.Y + MathF.Sin(angle) * radius * 0.7f);
                t.Position = new Vector3(x, y, eye.Z + aheadMin + (aheadMax - aheadMin) * (float)random.NextDouble() + length / 2f);
                r.Enabled = true;
            }
            t.LocalScale = new Vector3(0.03f, 0.03f, length);
        }
    }
}
