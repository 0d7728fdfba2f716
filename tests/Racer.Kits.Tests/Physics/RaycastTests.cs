/*
 * Checks which shape a ray reports under layer masks, trigger rules and length limits, and how
 * layer names turn into indexes and masks. The ray tests build boxes in a PhysicsScene and then
 * query through the static PhysicsApi, which takes no world argument, so the scene must exist
 * before the cast. The layer test needs no scene and works on the static Layers table.
 */
using System.Numerics;
using Racer.Engine.Physics;
using PhysicsApi = Racer.Engine.Physics.Physics;

namespace Racer.Kits.Tests.Physics;

public class RaycastTests
{
    // Along +Z: a trigger on layer 8 at 5 m, a solid on layer 8 at 10 m, a solid on layer 9 at 15 m.
    private static PhysicsScene Lane()
    {
        // The boxes are 1 m wide, so a ray from the origin meets each near face half a metre
        // before its centre: 4.5, 9.5 and 14.5 m.
        var s = new PhysicsScene();
        s.StaticBox("trigger8", new Vector3(0, 0, 5), Vector3.One, layer: 8, trigger: true);
        s.StaticBox("solid8", new Vector3(0, 0, 10), Vector3.One, layer: 8);
        s.StaticBox("solid9", new Vector3(0, 0, 15), Vector3.One, layer: 9);
        return s;
    }

    /// <summary>
    /// Mask 1 &lt;&lt; 9 lets the ray pass both layer 8 boxes, and 1 &lt;&lt; 10 matches nothing.
    /// In the last row the trigger is ignored and 9 m ends short of the solid face at 9.5 m.
    /// </summary>
    [Theory]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Collide, 100f, "trigger8", 4.5f)]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, 100f, "trigger8", 4.5f)]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, 100f, "solid8", 9.5f)]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, 100f, "solid9", 14.5f)]
    [InlineData(1 << 10, QueryTriggerInteraction.Collide, 100f, null, 0f)]
    [InlineData(PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore, 9f, null, 0f)]
    public void A_ray_hits_the_nearest_shape_its_mask_and_trigger_rule_allow(int mask, QueryTriggerInteraction triggers, float length, string? expected, float distance)
    {
        using var s = Lane();
        bool hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, length, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // On a miss there is no hit to describe, so info is left unread.
        if (expected is null) return;
        Assert.Equal(expected, info.Object.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), info.Point);
        Assert.Equal(-Vector3.UnitZ, info.Normal);
    }

    [Fact]
    public void A_ray_from_inside_a_shape_skips_it_and_sees_turned_boxes_by_their_faces()
    {
        using var s = new PhysicsScene();
        // Spans -2 to 2 m on each axis, so the ray starts inside it.
        s.StaticBox("around", Vector3.Zero, new Vector3(4, 4, 4));
        var turned = s.StaticBox("turned", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("turned", hit.Object.Name);
        // The corner of a box turned 45 degrees points at the ray: sqrt(2) in front of its centre.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
    }

    [Fact]
    public void Layers_are_named_and_masks_built_from_names()
    {
        // Defining the same pair twice must be accepted; only a conflicting name or index throws,
        // as checked below.
        Layers.Define(20, "TestLayerTwenty");
        Layers.Define(20, "TestLayerTwenty");
        Assert.Equal(20, Layers.NameToLayer("TestLayerTwenty"));
        // "Default" gives bit 0, and the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 20) | 1, Layers.GetMask("TestLayerTwenty", "Default", "NoSuchLayer"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(21, "TestLayerTwenty"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(20, "SomethingElse"));
    }
}
