/*
 * Pins down the camera's mapping between world space and the screen, and the culling built on the
 * same view. Screen points are in pixels from the top-left corner with y growing downwards, and
 * their Z is the distance along the camera's forward axis, not a depth-buffer value. MakeCamera
 * places a camera in a fresh world, and the screen size comes from that world's RenderWorld, so
 * changing it there changes the projection.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Engine.Tests.Rendering;

public class ProjectionTests
{
    /// <summary>
    /// The field of view is the vertical angle in degrees, and the Euler angles are in degrees too.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = world.Create("Camera", o => o.AddComponent<Camera>().FieldOfView = fov);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.GetComponent<Camera>()!;
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Cases
    {
        get
        {
            // A 90° vertical view on a 1280×720 screen: at depth 10 the screen's top edge is 10 up, its right edge 17.78 across.
            float right = 10f * 1280f / 720f;
            // A yaw of 90 makes the camera look along +X with +Z on its left, so the point (10, 0,
            // 17.78) is 10 deep and 17.78 to the left, which is pixel x = 0. A pitch of 90 looks
            // straight down.
            return new()
            {
                { "straight ahead", Vector3.Zero, Vector3.Zero, new(0, 0, 10), new(640, 360, 10) },
                { "top-right corner", Vector3.Zero, Vector3.Zero, new(right, 10, 10), new(1280, 0, 10) },
                { "bottom-left corner", Vector3.Zero, Vector3.Zero, new(-right, -10, 10), new(0, 720, 10) },
                { "from a moved camera", new(5, 2, -3), Vector3.Zero, new(5, 2, 7), new(640, 360, 10) },
                { "turned right, a point on the right is ahead", Vector3.Zero, new(0, 90, 0), new(10, 0, 0), new(640, 360, 10) },
                { "turned right, a point ahead is on the left edge", Vector3.Zero, new(0, 90, 0), new(10, 0, right), new(0, 360, 10) },
                { "looking down, the ground below is ahead", new(0, 10, 0), new(90, 0, 0), new(0, 0, 0), new(640, 360, 10) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_points_land_on_the_expected_pixel_and_depth(string label, Vector3 camPos, Vector3 camEuler, Vector3 world, Vector3 expected)
    {
        using var w = new World();
        var cam = MakeCamera(w, camPos, camEuler, fov: 90f);
        var p = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(expected, p) < 0.05f, $"{label}: expected {expected}, got {p}");
    }

    [Fact]
    public void Depth_is_negative_behind_the_camera_and_zero_beside_it()
    {
        using var w = new World();
        // A yaw of 180 faces -Z, so z = -20 is 20 ahead and z = +20 is 20 behind.
        var cam = MakeCamera(w, new(0, 1, 0), new(0, 180, 0));
        Assert.Equal(20f, cam.WorldToScreenPoint(new(0, 1, -20)).Z, 3);
        Assert.Equal(-20f, cam.WorldToScreenPoint(new(0, 1, 20)).Z, 3);
        // At zero depth a perspective divide has no meaningful x or y, so only Z is checked.
        Assert.Equal(0f, cam.WorldToScreenPoint(new(3, 1, 0)).Z, 3);
    }

    [Fact]
    public void Projection_follows_the_screen_size_the_host_reports()
    {
        using var w = new World();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        // Set after the camera was made, so the camera must read the size when it projects and not
        // keep an earlier one.
        RenderWorld.Of(w).ScreenSize = new(1920, 1080);
        Assert.Equal(new Vector2(960, 540), new Vector2(cam.WorldToScreenPoint(new(0, 0, 5)).X, cam.WorldToScreenPoint(new(0, 0, 5)).Y));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderWorld.Of(w).ScreenSize = new(0, 1080));
    }

    [Theory]
    [InlineData(100f, 50f, 7f)]
    [InlineData(1280f, 0f, 30f)]
    [InlineData(640f, 360f, 0.5f)]
    public void Screen_points_and_world_points_round_trip(float x, float y, float depth)
    {
        using var w = new World();
        var cam = MakeCamera(w, new(2, 3, 4), new(15, 40, 0));
        // The depth passed in Z picks one point on the line through the pixel; without it the way
        // back would be ambiguous.
        var world = cam.ScreenToWorldPoint(new(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(new(x, y, depth), back) < 0.05f, $"got {back}");

        var ray = cam.ScreenPointToRay(new(x, y));
        // The ray starts at the camera itself, not on the near plane.
        Assert.Equal(cam.Transform.Position, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Culling_keeps_boxes_in_view_and_drops_those_behind_beyond_or_beside()
    {
        using var w = new World();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        cam.FarClipPlane = 100f;
        // Builds a box of side 2 around the given centre. With a 60° view, the right edge at depth
        // 10 is at 10 × tan 30° × 16/9 ≈ 10.26, so the box at x = 10, spanning 9 to 11, straddles
        // it, while the one at x = 40 is well outside.
        Bounds At(float x, float y, float z) => new(new(x - 1, y - 1, z - 1), new(x + 1, y + 1, z + 1));

        Assert.True(cam.MaySee(At(0, 0, 10)));
        // Some corners lie behind the camera here, so testing corners alone could wrongly drop the
        // box.
        Assert.True(cam.MaySee(At(0, 0, 0)), "a box around the camera");
        Assert.True(cam.MaySee(At(10, 0, 10)), "a box across the right edge");
        Assert.False(cam.MaySee(At(0, 0, -10)), "behind");
        Assert.False(cam.MaySee(At(0, 0, 150)), "beyond the far plane");
        Assert.False(cam.MaySee(At(40, 0, 10)), "far to the right");
        Assert.False(cam.MaySee(At(0, -40, 10)), "far below");
    }
}
