/*
 * Checks that an entity handle stays tied to one life of its slot. Slots are reused after Destroy,
 * so a handle pairs an index with a second value that differs between lives, and the world
 * compares both. The tests hold on to old handles, let new entities take their slots, and confirm
 * that the old ones neither resolve nor affect the newcomer.
 */
using Coil.Engine.Entities;

namespace Coil.Engine.Tests.Entities;

public class HandleTests
{
    [Fact]
    public void A_destroyed_handle_stops_resolving_once_its_slot_is_reused_and_the_new_handle_does()
    {
        var world = new EntityWorld();
        var old = world.Create();
        world.Add(old, new Health { hp = 10 });
        world.Destroy(old);

        var reused = world.Create();

        Assert.Equal(old.Index, reused.Index);
        Assert.NotEqual(old, reused);
        Assert.False(world.Exists(old));
        Assert.False(world.Has<Health>(old));
        Assert.False(world.TryGet<Health>(old, out _));
        Assert.Throws<InvalidOperationException>(() => world.Get<Health>(old));
        // Get and Set throw on a dead handle, whereas Remove and Destroy below are silently
        // ignored.
        Assert.Throws<InvalidOperationException>(() => world.Set(old, new Health { hp = 1 }));

        Assert.True(world.Exists(reused));
        Assert.False(world.Has<Health>(reused));
        world.Add(reused, new Health { hp = 20 });
        // Stale handles must not reach the entity that now lives in their slot.
        world.Remove<Health>(old);
        world.Destroy(old);
        Assert.True(world.Exists(reused));
        Assert.Equal(20, world.Get<Health>(reused).hp);
        // The stale Destroy must not lower the count: two creates and one effective destroy leave
        // 1.
        Assert.Equal(1, world.EntityCount);
    }

    [Fact]
    public void Every_earlier_generation_of_a_slot_stays_dead()
    {
        var world = new EntityWorld();
        var generations = new List<Entity>();
        // Destroying before the next Create hands the same slot out again, giving 200 dead handles
        // with one index.
        for (int i = 0; i < 200; i++)
        {
            var e = world.Create();
            generations.Add(e);
            world.Destroy(e);
        }
        var live = world.Create();

        Assert.All(generations, g => Assert.Equal(live.Index, g.Index));
        Assert.All(generations, g => Assert.False(world.Exists(g)));
        Assert.Equal(generations.Count + 1, generations.Append(live).Distinct().Count());
        Assert.True(world.Exists(live));
    }

    [Fact]
    public void The_null_handle_never_exists_even_when_slot_zero_is_alive()
    {
        var world = new EntityWorld();
        var first = world.Create();
        world.Add(first, new Health { hp = 1 });
        // The null handle also has index 0, so with slot zero alive only the second value can tell
        // them apart.
        Assert.Equal(0, first.Index);

        foreach (var none in new[] { Entity.Null, default, new Entity(0, 0) })
        {
            Assert.True(none.IsNull);
            Assert.False(world.Exists(none));
            Assert.False(world.Has<Health>(none));
            Assert.Throws<InvalidOperationException>(() => world.Get<Health>(none));
        }
        // An index below zero or past the created slots must answer false, not fail on an array
        // access.
        Assert.False(world.Exists(new Entity(-1, 1)));
        Assert.False(world.Exists(new Entity(5, 1)));
    }
}
