/*
 * Covers the state that decides how a scene is drawn: which camera is the main one, which
 * renderers are in the drawn list, who owns a material, and how fog and lights weaken with
 * distance. Cameras and renderers are reached through the RenderWorld of a World, and the tests
 * change objects by enabling, hiding, activating or destroying them, then check the result without
 * stepping a frame. The look held in RenderSettings must reset with a scene load.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Engine.Tests.Rendering;

public class SceneRenderStateTests
{
    /// <summary>
    /// Depth is set while the object is being built, the tag only afterwards, so the main camera
    /// has to follow a tag that changes on an existing object.
    /// </summary>
    private static Camera AddCamera(World w, string name, float depth = 0f, string? tag = null)
    {
        var obj = w.Create(name, o => o.AddComponent<Camera>().Depth = depth);
        if (tag is not null) obj.Tag = tag;
        return obj.GetComponent<Camera>()!;
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth_else_none()
    {
        using var w = new World();
        Assert.Null(Camera.Main);

        var back = AddCamera(w, "Back", depth: 5);
        var front = AddCamera(w, "Front", depth: -1);
        Assert.Same(front, Camera.Main);

        var tagged = AddCamera(w, "Race Camera", depth: 10, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        // Sorted by depth, -1, 5, 10, and not by creation. The tag decides which camera is main
        // but does not move it in the list.
        Assert.Equal(new[] { front, back, tagged }, RenderWorld.Of(w).Cameras);

        // Three ways of dropping out follow: an inactive object, a disabled component and a
        // destroyed object. A tagged camera that is inactive does not count either.
        tagged.Object.SetActive(false);
        Assert.Same(front, Camera.Main);
        front.Enabled = false;
        Assert.Same(back, Camera.Main);
        SceneObject.Destroy(back.Object);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Only_shown_renderers_on_active_objects_are_drawn()
    {
        using var w = new World();
        var parent = w.Create("Car", _ => { });
        var body = w.Create("Body", o => o.AddComponent<MeshRenderer>().Mesh = Primitives.Box, parent.Transform).GetComponent<MeshRenderer>()!;
        // Fetched once and checked after each change, so it has to be a live view and not a
        // snapshot.
        var list = RenderWorld.Of(w).Renderers;
        Assert.Contains(body, list);
        Assert.True(body.IsVisible);

        body.Hide();
        Assert.DoesNotContain(body, list);
        Assert.False(body.IsVisible);
        body.Show();
        // The body itself stays shown; only its parent is switched off, and that alone must take
        // it off the list.
        parent.SetActive(false);
        Assert.DoesNotContain(body, list);
        parent.SetActive(true);
        Assert.Contains(body, list);
        SceneObject.Destroy(parent);
        Assert.Empty(list);
    }

    [Fact]
    public void The_drawn_list_follows_many_renderers_shown_and_hidden_in_any_order()
    {
        using var w = new World();
        var all = Enumerable.Range(0, 40)
            .Select(i => w.Create($"Car {i}", o => o.AddComponent<MeshRenderer>().Mesh = Primitives.Box).GetComponent<MeshRenderer>()!)
            .ToArray();
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(3);
        for (int step = 0; step < 400; step++)
        {
            var r = all[rng.Next(all.Length)];
            switch (rng.Next(3))
            {
                case 0: r.Hide(); break;
                case 1: r.Show(); break;
                default: r.Object.SetActive(rng.Next(2) == 0); break;
            }
            // The expected set is worked out afresh from the two conditions at each step. Both
            // sides are sorted by name, so the order of the drawn list is left open.
            var expected = all.Where(x => x.Enabled && x.Object.ActiveInHierarchy).OrderBy(x => x.Name);
            Assert.Equal(expected, RenderWorld.Of(w).Renderers.OrderBy(x => x.Name));
        }
    }

    [Fact]
    public void Own_materials_are_copies_while_shared_ones_change_everywhere()
    {
        using var w = new World();
        var paint = new Material("Paint", Color.Red);
        // The cars share one paint object, but each gets its own trim.
        MeshRenderer Car(string name) => w.Create(name, o =>
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.SharedMaterials = new[] { paint, new Material("Trim", Color.Black) };
        }).GetComponent<MeshRenderer>()!;
        var a = Car("A");
        var b = Car("B");

        // Asking for Materials gives this renderer its own copies, so the blue reaches neither the
        // other car nor the shared paint.
        a.Materials[0].Color = Color.Blue;
        Assert.Equal(Color.Blue, a.MaterialFor(0)!.Color);
        Assert.Equal(Color.Red, b.MaterialFor(0)!.Color);
        Assert.Equal(Color.Red, paint.Color);

        // This car never asked for its own copies, so its shared material is still the paint
        // object itself.
        b.SharedMaterial!.Color = Color.Green;
        Assert.Equal(Color.Green, paint.Color);
        Assert.Equal(Color.Blue, a.MaterialFor(0)!.Color);
        // There are only two materials, so slot 5 falls back to the last one.
        Assert.Equal("Trim", a.MaterialFor(5)!.Name);
    }

    [Fact]
    public void A_newly_loaded_scene_starts_from_the_default_look()
    {
        using var w = new World();
        w.Scenes.Registry.Register(0, "Night", _ =>
        {
            RenderSettings.Environment.Fog = true;
            RenderSettings.Environment.AmbientLight = Color.Black;
        });
        w.Scenes.Registry.Register(1, "Day", _ => { });

        w.Scenes.LoadScene("Night");
        Assert.True(RenderSettings.Environment.Fog);
        // The second scene sets nothing, so any fog seen here would have leaked from the first.
        w.Scenes.LoadScene("Day");
        Assert.False(RenderSettings.Environment.Fog);
        Assert.Equal(new RenderEnvironment().AmbientLight, RenderSettings.Environment.AmbientLight);
        w.Scenes.LoadScene("Night");
        Assert.True(RenderSettings.Environment.Fog);
    }

    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 150f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.2212f)]
    public void Fog_thickens_with_distance(FogMode mode, float distance, float expected)
    {
        // Linear at 150 gives (150 - 100) / (200 - 100) = 0.5. With a density of 0.01, exponential
        // at 100 gives 1 - e^-1 ≈ 0.6321, and squared at 50 gives 1 - e^-(0.5²) ≈ 0.2212.
        var env = new RenderEnvironment { Fog = true, FogMode = mode, FogStart = 100f, FogEnd = 200f, FogDensity = 0.01f };
        Assert.Equal(expected, env.FogAmount(distance), 3);
        env.Fog = false;
        Assert.Equal(0f, env.FogAmount(distance));
    }

    [Fact]
    public void A_headlight_lights_the_road_ahead_within_its_cone_and_range()
    {
        using var w = new World();
        var lamp = w.Create("Headlight", o =>
        {
            var l = o.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Range = 30f;
            // The angle is that of the full cone, so the light reaches 30° to either side of its
            // forward axis, +Z here.
            l.SpotAngle = 60f;
        }).GetComponent<Light>()!;
        lamp.Transform.Position = new(0, 1, 0);

        Assert.True(lamp.Attenuation(new(0, 1, 5)) > 0.9f, "close ahead");
        Assert.InRange(lamp.Attenuation(new(0, 1, 20)), 0.05f, 0.9f);
        Assert.Equal(0f, lamp.Attenuation(new(0, 1, 35)));
        Assert.Equal(0f, lamp.Attenuation(new(0, 1, -5)));
        // Within range, but atan(10 / 5) ≈ 63° off the axis, so outside the cone.
        Assert.Equal(0f, lamp.Attenuation(new(10, 1, 5)));

        lamp.Type = LightType.Point;
        Assert.True(lamp.Attenuation(new(0, 1, -5)) > 0.5f, "a point light shines backwards too");
        lamp.Type = LightType.Directional;
        // A directional light ignores both range and position.
        Assert.Equal(1f, lamp.Attenuation(new(0, 1, 5000)));
    }
}
