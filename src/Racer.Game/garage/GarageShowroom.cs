using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>The stand-alone garage's showroom: the shared stage and the orbiting camera. Returns the spot the cars stand on.</summary>
internal static class GarageShowroom
{
    public static Transform Build(World world)
    {
        var stage = ShowroomStage.Build(world);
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
        return stage.Spot;
    }

    internal static Light Light(SceneObject parent, string name, LightType type, Color color, float intensity, Vector3 at, Quaternion rotation,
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
