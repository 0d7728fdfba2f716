/*
 * Sets up the gallery's world from code: sky and fog, two lights, the ground, a turntable with a
 * car on it, the camera and finally the widget canvas. Register ties Build to the scene's index
 * and name, so the registry can call it with the world to fill. The canvas comes last because its
 * widgets act on the car and the turntable, which must exist by then.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.Scenes;

namespace Racer.Game.Gallery;

/// <summary>
/// The widget gallery (<c>--scene gallery</c>): every UI widget, a car on a turntable, a tween and a language switch,
/// for checking the host's drawing by eye.
/// </summary>
internal static class GalleryScene
{
    public const int BuildIndex = 50;
    public const string Name = "gallery";

    public static void Register(SceneRegistry registry) => registry.Register(BuildIndex, Name, Build);

    public static void Build(World world)
    {
        var env = RenderSettings.Environment;
        env.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        env.SkyTop = new Color(0.16f, 0.32f, 0.62f);
        env.SkyHorizon = new Color(0.78f, 0.84f, 0.9f);
        env.Fog = true;
        env.FogMode = FogMode.ExponentialSquared;
        env.FogDensity = 0.016f;
        // The same colour as the sky's horizon, so the distant ground fades into the sky without a
        // visible edge.
        env.FogColor = new Color(0.78f, 0.84f, 0.9f);
        env.FogStart = 25f;
        env.FogEnd = 90f;

        world.Create("Sun", o =>
        {
            var sun = o.AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Color = new Color(1f, 0.96f, 0.88f);
            sun.Intensity = 0.9f;
            sun.Shadows = LightShadows.Soft;
            o.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        });
        world.Create("Fill Light", o =>
        {
            var fill = o.AddComponent<Light>();
            fill.Type = LightType.Point;
            fill.Color = new Color(0.5f, 0.7f, 1f);
            fill.Range = 14f;
            o.Transform.Position = new Vector3(-4f, 4f, 3f);
        });

        var ground = new Material("Ground", new Color(0.34f, 0.36f, 0.38f));
        ShapeFactory.Create("Ground", Primitives.Plane, ground, null, Vector3.Zero, new Vector3(200f, 1f, 200f));
        var stage = new Material("Turntable", new Color(0.2f, 0.21f, 0.24f));
        var table = world.Create("Turntable", o => o.AddComponent<GalleryTurntable>());
        ShapeFactory.Create("Turntable Disc", Primitives.Cylinder, stage, table.Transform, new(0, 0.05f, 0), new(6.5f, 0.1f, 6.5f));
        // Built as a child of the turntable, so turning the table carries the car round with it.
        var car = GalleryCar.Build(table.Transform, new Color(0.85f, 0.12f, 0.1f));
        car.Transform.LocalPosition = new Vector3(0, 0.1f, 0);

        world.Create("Main Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            o.AddComponent<Camera>().FieldOfView = 40f;
            o.Transform.Position = new Vector3(-2.2f, 3.2f, -8.5f);
            // Camera and aim point share X = -2.2, so the view runs straight along Z and the car
            // at X = 0 stands beside the centre.
            o.Transform.LookAt(new Vector3(-2.2f, 0.8f, 0f));
        });

        // The lookup cannot come back null, as the component was added when the table was created.
        GalleryWidgets.Build(world, car, table.GetComponent<GalleryTurntable>()!);
    }
}
