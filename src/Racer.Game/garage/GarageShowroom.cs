using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>
/// The showroom stage: a dark hall with a polished floor, a lit turntable spot, a key light from above, cool rim
/// lights behind the car, and the orbiting camera. Returns the spot the cars stand on.
/// </summary>
internal static class GarageShowroom
{
    public static Transform Build(World world)
    {
        var env = RenderWorld.Of(world).Environment;
        env.SkyTop = new Color(0.02f, 0.02f, 0.03f);
        env.SkyHorizon = new Color(0.09f, 0.1f, 0.13f);
        env.AmbientLight = new Color(0.2f, 0.21f, 0.25f);
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogColor = new Color(0.05f, 0.055f, 0.07f);
        env.FogStart = 14f;
        env.FogEnd = 45f;

        var stage = world.Create("Showroom", _ => { });
        // The hall floor is unlit, in rings that brighten toward the spot: the look of a pool of light without the
        // cost of lighting the whole screen; only the turntable under the car takes the lights and its shadow.
        var round = Primitives.MakeCylinder(72);
        foreach (var (size, shade) in new[] { (90f, 0.05f), (16f, 0.09f) })
        {
            var ring = ShapeFactory.Create("Floor " + size, size > 50f ? Primitives.Plane : round,
                new Material("Floor", new Color(shade, shade * 1.04f, shade * 1.15f)) { Unlit = true }, stage.Transform,
                new Vector3(0f, -0.02f + 0.001f * (100f - size) * 0.05f, 0f), new Vector3(size, size > 50f ? 1f : 0.01f, size));
            ring.CastShadows = false;
        }
        var floorCollider = world.Create("Floor Collider", _ => { }, stage.Transform);
        floorCollider.AddComponent<Racer.Engine.Physics.BoxCollider>().Size = new Vector3(40f, 0.02f, 40f);
        ShapeFactory.Create("Spot Ring", round, new Material("Ring", new Color(0.9f, 0.68f, 0.14f)) { Emission = new Color(0.3f, 0.2f, 0.03f) },
            stage.Transform, new Vector3(0f, 0.0f, 0f), new Vector3(7.4f, 0.02f, 7.4f)).CastShadows = false;
        ShapeFactory.Create("Turntable", round, new Material("Turntable", new Color(0.2f, 0.21f, 0.23f)), stage.Transform,
            new Vector3(0f, 0.005f, 0f), new Vector3(7.2f, 0.03f, 7.2f)).CastShadows = false;
        Light(stage, "Key Light", LightType.Directional, new Color(1f, 0.97f, 0.92f), 0.75f, Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.5f, 1.05f, 0f), LightShadows.Soft);
        var spot = Light(stage, "Spot Light", LightType.Spot, new Color(1f, 0.95f, 0.85f), 1.15f, new Vector3(0f, 7.5f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        spot.Range = 16f;
        spot.SpotAngle = 60f;
        // The rim lights only shape the car's flanks: lit per vertex, they cost nothing per pixel of the turntable.
        foreach (var (name, colour, intensity, at) in new[]
        {
            ("Rim Light L", new Color(0.45f, 0.6f, 1f), 2.2f, new Vector3(-4.5f, 2.2f, -3.5f)),
            ("Rim Light R", new Color(1f, 0.7f, 0.45f), 1.8f, new Vector3(4.5f, 2.2f, 3.5f)),
        })
        {
            var rim = Light(stage, name, LightType.Point, colour, intensity, at, Quaternion.Identity);
            rim.Range = 9f;
            rim.RenderMode = LightRenderMode.ForceVertex;
        }

        var camera = world.Create("Showroom Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            var c = o.AddComponent<Camera>();
            c.FieldOfView = 42f;
            // A plain clear: the hall has no sky to show, and on a software rasteriser a full-screen gradient costs a draw.
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(0.04f, 0.045f, 0.06f);
            o.AddComponent<VX_ShowroomCamera>();
        });
        camera.Transform.Position = new Vector3(5f, 2f, 5f);
        var carSpot = world.Create("Car Spawn Location", _ => { }, stage.Transform);
        carSpot.Transform.Position = Vector3.Zero;
        return carSpot.Transform;
    }

    private static Light Light(SceneObject parent, string name, LightType type, Color color, float intensity, Vector3 at, Quaternion rotation,
        LightShadows shadows = LightShadows.None)
    {
        Light light = null!;
        parent.World.Create(name, o =>
        {
            o.Transform.Position = at;
            o.Transform.Rotation = rotation;
            light = o.AddComponent<Light>();
            light.Type = type;
            light.Color = color;
            light.Intensity = intensity;
            light.Shadows = shadows;
        }, parent.Transform);
        return light;
    }
}
