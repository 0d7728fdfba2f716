using System.Numerics;
using Racer.Engine.Raylib.Drawing;
using Racer.Engine.Rendering;

namespace Racer.Host.Tests;

public class LightingRulesTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Shades => new()
    {
        // ambient, sun colour, sun direction, what the ground keeps in shade
        { new(0.5f, 0.5f, 0.5f), new(1f, 1f, 1f), -Vector3.UnitY, new(1f / 3f, 1f / 3f, 1f / 3f) },
        // Half way up the sky the sun gives a level face its sine: 0.4 / (0.4 + 0.8 * 0.5).
        { new(0.4f, 0.4f, 0.4f), new(0.8f, 0.8f, 0.8f), Vector3.Normalize(new Vector3(0f, -0.5f, MathF.Sqrt(0.75f))), new(0.5f, 0.5f, 0.5f) },
        // Per channel: an orange sun darkens red most.
        { new(0.3f, 0.3f, 0.3f), new(0.9f, 0.3f, 0f), -Vector3.UnitY, new(0.25f, 0.5f, 1f) },
        // No light at all, or a sun under the horizon: nothing to take away.
        { Vector3.Zero, Vector3.Zero, -Vector3.UnitY, Vector3.One },
        { new(0.3f, 0.3f, 0.3f), Vector3.One, Vector3.UnitY, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Shades))]
    public void The_ground_in_shade_keeps_the_ambient_share_of_its_light(Vector3 ambient, Vector3 sun, Vector3 direction, Vector3 expected)
    {
        var shade = GroundShadows.ShadeOf(ambient, sun, direction);
        Assert.Equal(expected.X, shade.X, 4);
        Assert.Equal(expected.Y, shade.Y, 4);
        Assert.Equal(expected.Z, shade.Z, 4);
    }

    [Fact]
    public void A_shadow_box_holds_the_caster_and_its_shadow_on_the_ground()
    {
        var car = new Bounds(new Vector3(-1f, 0f, -2f), new Vector3(1f, 1.5f, 2f));
        // Straight down: the shadow lies under the car.
        Assert.Equal(new Bounds(car.Min, car.Max), GroundShadows.ShadowBounds(car, -Vector3.UnitY));
        // A low sun in the west throws it east, as long as the top is high over the sheet per unit of the sun's fall.
        var sun = Vector3.Normalize(new Vector3(1f, -0.25f, 0f));
        var box = GroundShadows.ShadowBounds(car, sun);
        float reach = (1.5f - GroundShadows.Height) / 0.25f;
        Assert.Equal(-1f, box.Min.X, 4);
        Assert.Equal(1f + reach, box.Max.X, 3);
        Assert.Equal(car.Min.Z, box.Min.Z, 4);
        Assert.Equal(car.Max.Z, box.Max.Z, 4);
        // Every flattened corner of the car lies inside it.
        foreach (var x in new[] { car.Min.X, car.Max.X })
        foreach (var y in new[] { car.Min.Y, car.Max.Y })
        foreach (var z in new[] { car.Min.Z, car.Max.Z })
        {
            float t = MathF.Max(y - GroundShadows.Height, 0f) / -sun.Y;
            var flat = new Vector3(x + sun.X * t, MathF.Min(y, GroundShadows.Height), z + sun.Z * t);
            Assert.True(flat.X >= box.Min.X - 1e-3f && flat.X <= box.Max.X + 1e-3f && flat.Z >= box.Min.Z && flat.Z <= box.Max.Z, $"{flat}");
        }
    }

    private static PixelLight Spot(Vector3 at, Vector3 towards, float intensity = 1f, float r = 1f, float g = 0.9f, float b = 0.7f) => new()
    {
        Type = LightType.Spot,
        Position = at,
        Direction = Vector3.Normalize(towards),
        Colour = new Vector3(r, g, b) * intensity,
        Range = 40f,
        SpotAngle = 60f,
    };

    [Fact]
    public void A_pair_of_headlights_becomes_one_light_between_them_with_both_their_light()
    {
        var left = Spot(new Vector3(-0.7f, 0.6f, 2f), Vector3.UnitZ);
        Assert.True(left.TryMerge(Spot(new Vector3(0.7f, 0.6f, 2f), Vector3.UnitZ)));
        Assert.Equal(new Vector3(0f, 0.6f, 2f), left.Position);
        Assert.Equal(new Vector3(2f, 1.8f, 1.4f), left.Colour);
        Assert.Equal(Vector3.UnitZ, left.Direction);
        // A third alike light at the same spot keeps the middle of all three.
        Assert.True(left.TryMerge(Spot(new Vector3(0f, 0.6f, 2f + 1.5f), Vector3.UnitZ)));
        Assert.Equal(new Vector3(0f, 0.6f, 2.5f), left.Position);
    }

    [Fact]
    public void Lights_that_shine_differently_stay_apart()
    {
        var here = Spot(Vector3.Zero, Vector3.UnitZ);
        Assert.False(here.TryMerge(Spot(new Vector3(3f, 0f, 0f), Vector3.UnitZ)));                          // too far apart
        Assert.False(here.TryMerge(Spot(new Vector3(1f, 0f, 0f), -Vector3.UnitZ)));                         // an oncoming car
        Assert.False(here.TryMerge(Spot(new Vector3(1f, 0f, 0f), Vector3.UnitZ, r: 1f, g: 0.1f, b: 0.1f))); // a red one
        var point = Spot(new Vector3(1f, 0f, 0f), Vector3.UnitZ);
        point.Type = LightType.Point;
        Assert.False(here.TryMerge(point));
        var wider = Spot(new Vector3(1f, 0f, 0f), Vector3.UnitZ);
        wider.SpotAngle = 90f;
        Assert.False(here.TryMerge(wider));
        // A brighter light of the same tint is still alike.
        Assert.True(here.TryMerge(Spot(new Vector3(1f, 0f, 0f), Vector3.UnitZ, intensity: 3f)));
    }
}
