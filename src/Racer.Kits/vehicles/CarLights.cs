using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>Switches a car's headlight beams with its controller's low and high beam flags; brake lamps glow when braking.</summary>
public sealed class CarLights : Component
{
    public readonly List<Light> lowBeams = new();
    public readonly List<Light> highBeams = new();
    private CarController? controller;
    private MeshRenderer? body;

    protected override void Awake()
    {
        controller = GetComponent<CarController>();
        body = Object.Transform.Find(CarModelFactory.BodyName)?.Object.GetComponent<MeshRenderer>();
    }

    protected override void LateUpdate()
    {
        if (controller is null) return;
        bool low = controller.lowBeamHeadlightsOn || controller.highBeamHeadlightsOn;
        // The player's own beams light the road ahead of the camera, where every pixel shows: they are worth exact
        // light per pixel where the renderer can afford it; other cars' beams are left to its choice.
        var mode = CarSpawner.PlayerVehicle == controller ? LightRenderMode.ForcePixel : LightRenderMode.Auto;
        foreach (var l in lowBeams) (l.Enabled, l.RenderMode) = (low, mode);
        foreach (var l in highBeams) (l.Enabled, l.RenderMode) = (controller.highBeamHeadlightsOn, mode);
        if (body is { } r && r.Materials.Length > ModelParts.TailLamp)
        {
            float glow = controller.brakeInput > 0.05f ? 1f : controller.lowBeamHeadlightsOn ? 0.5f : 0.3f;
            r.Materials[ModelParts.TailLamp].Emission = new Color(glow, 0.04f * glow, 0.04f * glow);
            r.Materials[ModelParts.HeadLamp].Emission = low ? new Color(1f, 1f, 0.9f) : new Color(0.5f, 0.5f, 0.45f);
        }
    }
}
