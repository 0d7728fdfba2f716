/*
 * Builds a repeatable test scene in the given world and keeps its camera moving. Build sets the
 * shared fog settings, adds the lights, the ground and the boxes, and puts an Orbit on the main
 * camera, whose Update moves it round the centre.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Bench.Render;

/// <summary>300 boxes on a ground plane under a sun and a headlight, with fog, seen by a slowly circling camera.</summary>
public static class BoxField
{
    public const int Count = 300;

    public static void Build(World world)
    {
        var env = RenderSettings.Environment;
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogStart = 20f;
        env.FogEnd = 140f;
        env.FogColor = new Color(0.7f, 0.74f, 0.8f);

        world.Create("Sun", o =>
        {
            var l = o.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Shadows = LightShadows.Soft;
            o.Transform.EulerAngles = new Vector3(45f, 30f, 0f);
        });
        world.Create("Headlight", o =>
        {
            var l = o.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Range = 40f;
            l.SpotAngle = 60f;
            l.Color = new Color(1f, 0.95f, 0.8f);
            l.Intensity = 1.5f;
            o.Transform.Position = new Vector3(0f, 2f, -20f);
        });
        ShapeFactory.Create("Ground", Primitives.Plane, new Material("Ground", new Color(0.3f, 0.32f, 0.34f)), null, Vector3.Zero, new Vector3(300f, 1f, 300f));

        // The fixed seed gives the same box sizes on each run, which keeps frame rates comparable.
        // Each box takes three draws in the order x, y, z, so an extra draw would change the boxes
        // after it.
        var rng = new Random(7);
        var materials = Enumerable.Range(0, 8).Select(i => new Material($"Box {i}", new Color(0.2f + 0.1f * i, 0.8f - 0.08f * i, 0.4f))).ToArray();
        for (int i = 0; i < Count; i++)
        {
            // Lays out 20 columns by 15 rows centred on the origin: box 0 lands at (-47.5, -42)
            // and box 299 at (47.5, 42).
            float x = (i % 20 - 9.5f) * 5f, z = (i / 20 - 7f) * 6f;
            var size = new Vector3(1.5f + (float)rng.NextDouble() * 2f, 1f + (float)rng.NextDouble() * 3f, 1.5f + (float)rng.NextDouble() * 2f);
            ShapeFactory.Box($"Box {i}", materials[i % materials.Length], null, new Vector3(x, size.Y / 2f, z), size);
        }

        world.Create("Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            o.AddComponent<Camera>();
            o.AddComponent<Orbit>();
        });
    }

    private sealed class Orbit : Component
    {
        private float angle;

        protected override void Update()
        {
            // Unscaled time keeps the camera turning at 0.2 radians a second, about 31 seconds a
            // round, whatever the time scale.
            angle += World.Clock.UnscaledDeltaTime * 0.2f;
            Transform.Position = new Vector3(MathF.Sin(angle) * 60f, 18f, MathF.Cos(angle) * 60f);
            Transform.LookAt(Vector3.Zero);
        }
    }
}
