using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward axis (+Z) with +Y up.
/// Screen points are in pixels from the top-left corner of the window, like the pointer position.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float near = 0.3f;
    private float far = 1000f;

    /// <summary>Vertical field of view in degrees, between 1 and 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The nearest drawn distance, above 0.</summary>
    public float NearClipPlane
    {
        get => near;
        set => near = float.IsNaN(value) ? 0.3f : MathF.Max(0.001f, value);
    }

    /// <summary>The farthest drawn distance, beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => far;
        set => far = float.IsNaN(value) ? 1000f : MathF.Max(near + 0.01f, value);
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Whether the scene's fog applies to this camera's picture.</summary>
    public bool AllowFog { get; set; } = true;

    /// <summary>Cameras draw in rising depth order; the later one draws over the earlier.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// The main camera of the current world: the first enabled camera tagged <see cref="MainCameraTag"/>, else the
    /// enabled camera of lowest depth, else null.
    /// </summary>
    public static Camera? Main => World.CurrentOrNull is { } w ? RenderWorld.Of(w).MainCamera : null;

    /// <summary>Width over height of the screen this camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var s = RenderWorld.Of(World).ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>
    /// The screen point of a world position: x and y in pixels from the top-left corner, z the distance in front
    /// of the camera along its forward axis in world units (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = RenderWorld.Of(World).ScreenSize;
        var local = ToCameraSpace(world);
        float z = local.Z;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        // Points on the camera plane have no screen place; treat them as a hair in front.
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (d * tan * aspect);
        float ny = local.Y / (d * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, z);
    }

    /// <summary>
    /// The world position at screen point (x, y in pixels from the top-left) and z world units in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = RenderWorld.Of(World).ScreenSize;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float nx = size.X > 0 ? screen.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? 1f - screen.Y / size.Y * 2f : 0f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>World to camera space: +X right, +Y up, +Z forward; the object's scale is ignored.</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Whether any part of the box may be seen (inside the view cone between the clip planes).</summary>
    public bool MaySee(Bounds box)
    {
        // Test the box's bounding sphere against the four side planes and the clip planes in camera space.
        var c = ToCameraSpace(box.Center);
        float r = box.Size.Length() * 0.5f;
        if (c.Z + r < near || c.Z - r > far) return false;
        float tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float tanX = tanY * Aspect;
        // Distance from the centre to a side plane through the origin with slope tan: (|x| - z*tan) / sqrt(1 + tan²).
        if ((MathF.Abs(c.X) - c.Z * tanX) / MathF.Sqrt(1f + tanX * tanX) > r) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanY) / MathF.Sqrt(1f + tanY * tanY) > r) return false;
        return true;
    }

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}
