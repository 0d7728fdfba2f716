/*
 * Checks the geometry of GroundLightArea: the four-cornered footprint a light gets on the ground,
 * and the square ahead of the eye that maps ground points to texture coordinates. The footprint
 * tests build lights with Light and Pitched; the main one samples the ground on a grid and
 * compares Reaches, which says whether a point is lit, with Inside, which says whether the quad
 * holds it. Ground points are Vector2 values made of world X and Z, and the ground lies at height
 * 0.
 */
using System.Numerics;
using Racer.Engine.Raylib.Drawing;
using Racer.Engine.Rendering;

namespace Racer.Host.Tests;

public class GroundLightTests
{
    /// <summary>
    /// The direction is brought to unit length because Reaches compares a dot product with a
    /// cosine, which only works for unit vectors. Reaches ignores direction and angle for point
    /// lights.
    /// </summary>
    private static PixelLight Light(LightType type, Vector3 at, Vector3 towards, float range, float angle) => new()
    {
        Type = type,
        Position = at,
        Direction = Vector3.Normalize(towards),
        Colour = Vector3.One,
        Range = range,
        SpotAngle = angle,
    };

    /// <summary>
    /// A unit vector facing +Z and tipped down: 0 gives (0, 0, 1), 90 gives (0, -1, 0), and a
    /// negative angle points upwards.
    /// </summary>
    private static Vector3 Pitched(float degreesDown) =>
        new(0f, -MathF.Sin(degreesDown * MathF.PI / 180f), MathF.Cos(degreesDown * MathF.PI / 180f));

    // Whether the light reaches a ground point at all, as the shader that draws the footprint decides.
    private static bool Reaches(in PixelLight l, Vector3 p)
    {
        var d = l.Position - p;
        float dist = d.Length();
        // d runs from the ground point up to the light, so a light level with the point or below
        // it does not count. This also rules out a zero distance before the division below.
        if (dist >= l.Range || d.Y <= 0f) return false;
        if (l.Type != LightType.Spot) return true;
        // SpotAngle is the full opening of the cone: 70 degrees gives a half angle of 35 and a
        // cosine of about 0.82. A larger dot product means nearer the axis.
        float cosOuter = MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f);
        return Vector3.Dot(-d / dist, l.Direction) > cosOuter;
    }

    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        // Convex and wound one way: the point is on the same side of every edge.
        float sign = 0f;
        for (int i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on the line of an edge has a cross product near zero and counts for neither
            // side, so rounding cannot push it out.
            if (MathF.Abs(cross) < 1e-4f) continue;
            // The first clear side sets the sign, so either winding works. For the corners (0,0),
            // (2,0), (2,2), (0,2), the point (3,1) gives +2 at the first edge and -2 at the
            // second, and is outside.
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    private static readonly Dictionary<string, PixelLight> Kinds = new()
    {
        ["street lamp"] = Light(LightType.Point, new(3f, 8.5f, 10f), -Vector3.UnitY, 22f, 30f),
        ["low beam"] = Light(LightType.Spot, new(0.5f, 0.6f, 2f), Pitched(6f), 45f, 70f),
        ["high beam"] = Light(LightType.Spot, new(-0.5f, 0.6f, 2f), Pitched(1f), 120f, 34f),
        ["beam turned aside"] = Light(LightType.Spot, new(0f, 0.7f, 0f), Vector3.Normalize(new Vector3(1f, -0.1f, 1f)), 45f, 70f),
        ["spot aimed steeply down"] = Light(LightType.Spot, new(0f, 6f, 0f), Pitched(70f), 20f, 60f),
        ["wide spot"] = Light(LightType.Spot, new(0f, 2f, 0f), Pitched(20f), 15f, 150f),
    };

    public static TheoryData<string> Lights => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(Lights))]
    public void A_footprint_holds_every_ground_point_its_light_reaches(string name)
    {
        var light = Kinds[name];
        Span<Vector2> quad = stackalloc Vector2[4];
        Assert.True(GroundLightArea.Footprint(light, 0f, quad), name);
        int reached = 0;
        // The grid must go further than the longest range in Kinds, the high beam's 120, or lit
        // points would be missed. Steps of 0.5 are exact in a float, so the loop does not drift.
        for (float x = -130f; x <= 130f; x += 0.5f)
        for (float z = -130f; z <= 130f; z += 0.5f)
        {
            var p = new Vector3(light.Position.X + x, 0f, light.Position.Z + z);
            if (!Reaches(light, p)) continue;
            reached++;
            Assert.True(Inside(quad, new Vector2(p.X, p.Z)), $"{name}: ({p.X}, {p.Z}) is lit but outside the footprint");
        }
        // Without this the test would pass for a light that reaches none of the sampled points.
        Assert.True(reached > 0, name);
    }

    [Fact]
    public void A_beam_is_drawn_over_much_less_than_the_square_of_its_range()
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        var beam = Light(LightType.Spot, new(0f, 0.6f, 0f), Pitched(6f), 45f, 70f);
        Assert.True(GroundLightArea.Footprint(beam, 0f, quad));
        // The product of two neighbouring sides is the area of a rectangle. The limit is half the
        // square around the range: 0.5 * 90 * 90 = 4050.
        float area = MathF.Abs(Vector2.Distance(quad[0], quad[1]) * Vector2.Distance(quad[1], quad[2]));
        Assert.True(area < 0.5f * (2f * 45f) * (2f * 45f), $"{area} m²");
    }

    [Fact]
    public void Lights_that_reach_no_ground_have_no_footprint()
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        Assert.False(GroundLightArea.Footprint(Light(LightType.Point, new(0f, 30f, 0f), -Vector3.UnitY, 22f, 30f), 0f, quad));   // too high
        Assert.False(GroundLightArea.Footprint(Light(LightType.Point, new(0f, -1f, 0f), -Vector3.UnitY, 22f, 30f), 0f, quad));   // under it
        // The axis rises by 60 degrees and the half angle is 20, so even the lowest ray climbs at
        // 40 degrees.
        Assert.False(GroundLightArea.Footprint(Light(LightType.Spot, new(0f, 1f, 0f), Pitched(-60f), 40f, 40f), 0f, quad));     // aimed at the sky
    }

    [Fact]
    public void The_square_lies_mostly_ahead_of_the_eye_and_keeps_to_whole_texels()
    {
        var eye = new Vector3(3.3f, 1.5f, 1000.2f);
        var area = GroundLightArea.Ahead(eye, Vector3.UnitZ, 512);
        var uv = area.ToUv(new Vector2(eye.X, eye.Z));
        // Two decimals leave room for the snapping, since one texel of 512 is about 0.002 of the
        // square.
        Assert.Equal(0.5f, uv.X, 2);
        Assert.Equal(GroundLightArea.Behind / GroundLightArea.Side, uv.Y, 2);
        // Moved by less than a texel, the square stays put: the picture does not crawl under a still lamp.
        var nudged = GroundLightArea.Ahead(eye + new Vector3(0.01f, 0f, 0.01f), Vector3.UnitZ, 512);
        var snapped = area.Origin / area.Texel;
        Assert.Equal(MathF.Round(snapped.X), snapped.X, 3);
        Assert.Equal(MathF.Round(snapped.Y), snapped.Y, 3);
        // Equality is not asked for, because even a small move can cross a texel border.
        Assert.True(Vector2.Distance(area.Origin, nudged.Origin) <= area.Texel);
        // Looking back along the road, the square turns with the view.
        var back = GroundLightArea.Ahead(eye, -Vector3.UnitZ, 512);
        // The eye is now near the far end of v instead of at Behind / Side: the square moves to
        // the other side of the eye, while v does not turn round with the view.
        Assert.True(back.ToUv(new Vector2(eye.X, eye.Z)).Y > 0.8f);
    }

    [Fact]
    public void A_ground_point_is_drawn_where_the_lit_shader_reads_it()
    {
        var area = GroundLightArea.Ahead(Vector3.Zero, Vector3.UnitZ, 512);
        foreach (var p in new[] { new Vector2(0f, 0f), new Vector2(-50f, 120f), new Vector2(20f, -30f) })
        {
            var uv = area.ToUv(p);
            var texel = area.ToTexel(p);
            // raylib's texture mode draws y downwards; a texture is read from its bottom row up.
            Assert.Equal(uv.X * 512f, texel.X, 2);
            // Rows count from the top: a v of 0.25 lands on row 0.75 * 512 = 384.
            Assert.Equal((1f - uv.Y) * 512f, texel.Y, 2);
        }
        Span<Vector2> far = [new(500f, 500f), new(510f, 500f), new(510f, 510f), new(500f, 510f)];
        Assert.False(area.Overlaps(far));
        // A strip 400 long and 10 deep: the overlap has to be found even if none of its corners
        // lies in the square.
        Span<Vector2> across = [new(-200f, 10f), new(200f, 10f), new(200f, 20f), new(-200f, 20f)];
        Assert.True(area.Overlaps(across));
    }
}
