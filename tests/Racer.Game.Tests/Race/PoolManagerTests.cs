/*
 * Checks how VX_PoolManager hands out copies of a template: which are reused, in what order, and
 * when a new one is made. A copy counts as free when it is inactive, so the tests release copies
 * with SetActive(false) and take them with SetActive(true). CheckPool does neither for the caller.
 */
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

public class PoolManagerTests
{
    [Fact]
    public void Active_copies_are_never_handed_out_and_released_ones_come_back_in_list_order()
    {
        using var world = new World();
        var pool = world.Create("Pool", o => o.AddComponent<VX_PoolManager>()).GetComponent<VX_PoolManager>()!;
        var coin = new Template("Coin", _ => { });

        // The first copy is still active at the second call, so a second one must be created.
        var first = pool.CheckPool(coin);
        var second = pool.CheckPool(coin);
        Assert.NotSame(first, second);
        Assert.Equal("Coin(Clone)", first.Name);
        Assert.Same(second, pool._newObject);

        first.SetActive(false);
        second.SetActive(false);
        Assert.Same(first, pool.CheckPool(coin));
        // Activating the copy is what marks it as taken; without this the next call would return
        // it again.
        first.SetActive(true);
        Assert.Same(second, pool.CheckPool(coin));
        second.SetActive(true);

        // A burst that reuses what it released creates nothing new.
        int before = world.ObjectCount;
        for (int i = 0; i < 10; i++)
        {
            var copy = pool.CheckPool(coin);
            copy.SetActive(false);
        }
        // Both earlier copies are active, so the first round creates a third. The other nine reuse
        // it, which makes exactly one new object.
        Assert.Equal(before + 1, world.ObjectCount);
    }

    [Fact]
    public void Templates_with_one_name_share_a_list_and_reset_forgets_every_list()
    {
        using var world = new World();
        var pool = world.Create("Pool", o => o.AddComponent<VX_PoolManager>()).GetComponent<VX_PoolManager>()!;
        var a = pool.CheckPool(new Template("Spark", _ => { }));
        a.SetActive(false);
        // The lists go by name, so a different template called Spark gets the copy made from the
        // first one.
        Assert.Same(a, pool.CheckPool(new Template("Spark", o => o.Tag = "Other")));

        a.SetActive(false);
        pool.Reset();
        var fresh = pool.CheckPool(new Template("Spark", _ => { }));
        Assert.NotSame(a, fresh);
        // Reset drops the pool's lists but does not destroy the copies in them.
        Assert.True(a.Exists());
    }

    [Fact]
    public void A_destroyed_copy_is_not_handed_out()
    {
        using var world = new World();
        var pool = world.Create("Pool", o => o.AddComponent<VX_PoolManager>()).GetComponent<VX_PoolManager>()!;
        var template = new Template("Puff", _ => { });
        var copy = pool.CheckPool(template);
        // Destroyed directly, without a word to the pool.
        SceneObject.Destroy(copy);

        var next = pool.CheckPool(template);
        Assert.NotSame(copy, next);
        Assert.True(next.Exists());
    }
}
