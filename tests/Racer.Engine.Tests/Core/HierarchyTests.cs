/*
 * Checks the scene tree: finding objects by name, type, tag and path, copying templates, delayed
 * destruction and moving transforms between parents. Each test builds a small tree in its own
 * world, and where hooks matter the probes write them to a journal list as "name.hook". Active
 * state is inherited, so many checks compare a plain search with one that includes inactive
 * objects.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Core;

public class HierarchyTests
{
    [Fact]
    public void Find_by_name_and_by_type_skips_inactive_objects_unless_asked_and_never_finds_destroyed_ones()
    {
        using var world = new World();
        var j = new List<string>();
        var active = world.Probe("VX_Lumen Handler", j);
        var hidden = world.Probe("Traffic Container", j, active: false);
        OtherProbe other = null!;
        // Active itself but placed under an inactive parent, which is enough to hide it from the
        // plain searches.
        world.Create("Garage", o => other = o.AddComponent<OtherProbe>(), hidden.Transform);
        var doomed = world.Probe("Doomed", j);

        Assert.Same(active.Object, SceneObject.Find("VX_Lumen Handler"));
        Assert.Null(SceneObject.Find("Traffic Container"));
        Assert.Same(hidden.Object, SceneObject.FindIncludingInactive("Traffic Container"));
        Assert.Null(SceneObject.FindObjectOfType<OtherProbe>());
        Assert.Same(other, SceneObject.FindObjectOfType<OtherProbe>(includeInactive: true));
        // OtherProbe counts as a Probe too. The plain search finds "VX_Lumen Handler" and
        // "Doomed"; including inactive ones adds "Traffic Container" and the component on
        // "Garage", giving four.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>().Length);
        Assert.Equal(4, SceneObject.FindObjectsOfType<Probe>(includeInactive: true).Length);

        world.Probe("Destroyer", j, (_, hook) => { if (hook == "Update") SceneObject.Destroy(doomed.Object); });
        // Starts as true so that the check below also fails if the Seeker's Update never ran.
        bool foundAfterDestroy = true;
        // Created after the Destroyer, so that its Update comes later in the same frame and looks
        // for an object destroyed moments before.
        world.Probe("Seeker", j, (_, hook) => { if (hook == "Update") foundAfterDestroy = SceneObject.Find("Doomed") is not null; });
        world.Step(0.02f);
        Assert.False(foundAfterDestroy); // gone at once, torn down at the end of the frame
        Assert.Null(SceneObject.FindIncludingInactive("Doomed"));
    }

    [Fact]
    public void Component_look_ups_search_self_children_and_parents_with_inactive_ones_where_asked()
    {
        using var world = new World();
        var j = new List<string>();
        var root = world.Probe("Root", j);
        var middle = world.Create("Middle", _ => { }, root.Transform);
        OtherProbe deep = null!;
        var leaf = world.Create("Leaf", o => deep = o.AddComponent<OtherProbe>(), middle.Transform);

        Assert.Same(deep, root.GetComponentInChildren<OtherProbe>());
        Assert.Same(deep, deep.GetComponentInParent<Probe>()); // self first
        Assert.Same(root, middle.GetComponentInParent<Probe>());
        // The search starts at the object itself: Root's own Probe and the OtherProbe on Leaf make
        // two.
        Assert.Equal(2, root.GetComponentsInChildren<Probe>().Length);

        // Only the middle object is switched off. Leaf keeps its own flag but is no longer active
        // in the hierarchy, so the plain searches from Root stop seeing it.
        middle.SetActive(false);
        Assert.Null(root.GetComponentInChildren<OtherProbe>());
        Assert.Same(deep, root.GetComponentInChildren<OtherProbe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // A path look-up goes through inactive objects, as Middle is still switched off here.
        Assert.Same(leaf.Transform, root.Transform.Find("Middle/Leaf"));
        Assert.Null(root.Transform.Find("Middle/Nothing"));
    }

    [Fact]
    public void A_template_copy_is_named_with_Clone_before_it_awakes_and_placed_under_its_parent()
    {
        using var world = new World();
        var j = new List<string>();
        var garage = world.Create("Garage", _ => { });
        // The callback builds every copy afresh. The journal is set inside it because Awake, which
        // writes to it, runs only after the build.
        var sedan = new Template("Sedan", o =>
        {
            var p = o.AddComponent<Probe>();
            p.journal = j;
            world.Create("Body", _ => { }, o.Transform);
        });

        var first = SceneObject.Instantiate(sedan, garage.Transform);
        var second = SceneObject.Instantiate(sedan, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Sedan(Clone)", first.Name);
        Assert.Equal("Sedan(Clone)", second.Name);
        Assert.Same(garage.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.Equal("Body", first.Transform.GetChild(0).Object.Name);
        // Awake already sees the name with the suffix, and the first copy has finished both hooks
        // before the second begins. A name given after the build would show up here as
        // "Sedan.Awake".
        Assert.Equal(["Sedan(Clone).Awake", "Sedan(Clone).OnEnable", "Sedan(Clone).Awake", "Sedan(Clone).OnEnable"], j);
    }

    [Fact]
    public void Destroyed_references_test_as_not_existing_and_a_delayed_destroy_waits_for_game_time()
    {
        using var world = new World();
        var j = new List<string>();
        var a = world.Probe("A", j);
        SceneObject? none = null;
        // Exists can be called on a null reference and answers false instead of throwing.
        Assert.False(none.Exists());
        Assert.True(a.Object.Exists() && a.Exists());

        // The delay is 0.5 s: after 0.4 s the object is still there, after 0.6 s it is gone.
        SceneObject.Destroy(a.Object, 0.5f);
        world.RunFor(0.4f, 0.02f);
        Assert.True(a.Exists());
        world.RunFor(0.2f, 0.02f);
        Assert.False(a.Exists());
        Assert.False(a.Object.Exists());
        Assert.Equal("A.OnDestroy", j[^1]);
        // The reference itself is not null after the destroy, but the object refuses new
        // components.
        Assert.Throws<InvalidOperationException>(() => a.Object.AddComponent<Probe>());
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant_and_keeps_its_world_pose_when_asked()
    {
        using var world = new World();
        var parent = world.Create("P", o => o.Transform.Position = new Vector3(10, 0, 0));
        var child = world.Create("C", o => o.Transform.LocalPosition = new Vector3(1, 0, 0), parent.Transform);
        // The parent's 10 plus the local 1.
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);
        // P is already the parent of C, so this would close a cycle that walks up or down the tree
        // could not leave.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        child.Transform.SetParent(null, keepWorld: true);
        // Without a parent the local position is the world position, so keeping the pose means
        // rewriting it from 1 to 11.
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Tags_are_found_on_active_objects_and_layers_stay_within_a_mask()
    {
        using var world = new World();
        // Layer 31 is the highest that fits as a bit in a 32-bit mask; 32 and -1 are the nearest
        // values outside the range.
        var car = world.Create("Car", o => { o.Tag = "Player"; o.Layer = 31; });
        world.Create("Hidden car", o => { o.Tag = "Player"; o.SetActive(false); });
        Assert.Equal([car], SceneObject.FindWithTag("Player"));
        Assert.Throws<ArgumentOutOfRangeException>(() => car.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => car.Layer = -1);
        // The refused assignments left the earlier value in place.
        Assert.Equal(31, car.Layer);
    }
}
