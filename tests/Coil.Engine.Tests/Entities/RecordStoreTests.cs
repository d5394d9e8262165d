/*
 * Checks the per-type record stores behind Add, Set, Get, Remove and Destroy. Records sit densely,
 * and removing one moves the last into its gap, so the lookup from entity to record has to be
 * updated each time. The tests probe that lookup by single removals, by a long random run against
 * dictionaries, and by Reorder, which rearranges the dense order directly. A separate test
 * measures that reserving room up front avoids allocation.
 */
using Coil.Engine.Entities;
using Coil.Engine.Maths;

namespace Coil.Engine.Tests.Entities;

public class RecordStoreTests
{
    [Fact]
    public void A_world_reserved_for_n_entities_creates_and_fills_them_without_allocating()
    {
        var world = new EntityWorld();
        // This creates the Health store before the reservation, which names only Speed. The loop
        // below fills both without allocating, so the reservation has to cover stores that already
        // exist.
        world.Add(world.Create(), new Health { hp = 1 });
        world.ReserveEntities<Speed>(5000);
        // Warm the paths once so the measurement sees only the containers.
        var warm = world.Create();
        world.Add(warm, new Speed { value = 1f });
        world.Destroy(warm);

        // The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4990; i++)
        {
            var e = world.Create();
            world.Add(e, new Health { hp = i });
            world.Add(e, new Speed { value = i });
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4991, world.Count<Health>());
        // Slot 0 holds the first entity and the freed warm-up slot 1 goes to i = 0, so i = 4989
        // lands in slot 4990, on that slot's first life.
        Assert.Equal(4989f, world.Get<Speed>(new Entity(4990, 1)).value);
    }

    [Fact]
    public void Records_of_several_types_are_added_set_written_by_ref_and_removed_independently()
    {
        var world = new EntityWorld();
        var e = world.Create();
        world.Add(e, new Health { hp = 3 });
        world.Add(e, new Speed { value = 1.5f });

        // Get returns a reference, so the addition changes the stored record: 3 + 4 = 7.
        world.Get<Health>(e).hp += 4;
        world.Set(e, new Speed { value = 2.5f });

        Assert.Equal(7, world.Get<Health>(e).hp);
        Assert.Equal(2.5f, world.Get<Speed>(e).value);
        Assert.True(world.TryGet<Speed>(e, out var speed));
        Assert.Equal(2.5f, speed.value);

        world.Remove<Health>(e);
        Assert.False(world.Has<Health>(e));
        Assert.True(world.Has<Speed>(e));
        Assert.Throws<InvalidOperationException>(() => world.Get<Health>(e));
        // Removing a record that is already gone is allowed and leaves the count at 0.
        world.Remove<Health>(e);
        Assert.Equal(0, world.Count<Health>());
        Assert.Equal(1, world.Count<Speed>());
    }

    /// <summary>
    /// 0, 2 and 4 are the first, middle and last record. Removing the last leaves no gap to fill, a
    /// separate path from the other two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Removing_one_record_keeps_every_other_entitys_value(int removed)
    {
        var world = new EntityWorld();
        var entities = Enumerable.Range(0, 5).Select(_ => world.Create()).ToArray();
        for (int i = 0; i < entities.Length; i++)
            world.Add(entities[i], new Health { hp = 100 + i });

        world.Remove<Health>(entities[removed]);

        Assert.Equal(4, world.Count<Health>());
        for (int i = 0; i < entities.Length; i++)
        {
            Assert.Equal(i != removed, world.Has<Health>(entities[i]));
            if (i != removed)
                Assert.Equal(100 + i, world.Get<Health>(entities[i]).hp);
        }
        // Each survivor must still own its own slot: a stale sparse index would alias two handles.
        for (int i = 0; i < entities.Length; i++)
        {
            if (i != removed)
                world.Get<Health>(entities[i]).hp = -i;
        }
        for (int i = 0; i < entities.Length; i++)
        {
            if (i != removed)
                Assert.Equal(-i, world.Get<Health>(entities[i]).hp);
        }
    }

    [Fact]
    public void Many_random_adds_removes_and_destroys_match_a_dictionary_model()
    {
        var world = new EntityWorld();
        var rng = new RandomSource(7);
        var live = new List<Entity>();
        var dead = new List<Entity>();
        var health = new Dictionary<Entity, int>();
        var speed = new Dictionary<Entity, float>();

        for (int step = 0; step < 5000; step++)
        {
            // 0 creates, 1 destroys, 2 to 4 set Health, 5 removes it, 6 and 7 set Speed, 8 removes
            // it, and 9 increments Health through the reference if there is any.
            int op = rng.Range(0, 10);
            if (live.Count == 0 || op == 0)
            {
                live.Add(world.Create());
                continue;
            }
            var e = live[rng.Range(0, live.Count)];
            switch (op)
            {
                case 1:
                    world.Destroy(e);
                    live.Remove(e);
                    dead.Add(e);
                    // Destroy drops the entity's records of both types, so both models forget it.
                    health.Remove(e);
                    speed.Remove(e);
                    break;
                case 2 or 3 or 4:
                    int hp = rng.Range(0, 1000);
                    world.Set(e, new Health { hp = hp });
                    health[e] = hp;
                    break;
                case 5:
                    world.Remove<Health>(e);
                    health.Remove(e);
                    break;
                case 6 or 7:
                    float v = rng.Range(0f, 10f);
                    world.Set(e, new Speed { value = v });
                    speed[e] = v;
                    break;
                case 8:
                    world.Remove<Speed>(e);
                    speed.Remove(e);
                    break;
                default:
                    if (health.TryGetValue(e, out int current))
                    {
                        world.Get<Health>(e).hp++;
                        health[e] = current + 1;
                    }
                    break;
            }

            // The comparison walks all live and dead handles, so it runs only now and then. Create
            // steps leave the loop body early and skip it, hence the final call after the loop.
            if (step % 50 == 0)
                AssertMatches();
        }
        AssertMatches();

        void AssertMatches()
        {
            Assert.Equal(health.Count, world.Count<Health>());
            Assert.Equal(speed.Count, world.Count<Speed>());
            Assert.Equal(live.Count, world.EntityCount);
            foreach (var e in live)
            {
                // A missing key leaves hp at 0, so the value is compared only when the record
                // exists.
                Assert.Equal(health.TryGetValue(e, out int hp), world.Has<Health>(e));
                if (world.Has<Health>(e))
                    Assert.Equal(hp, world.Get<Health>(e).hp);
                Assert.Equal(speed.TryGetValue(e, out float v), world.Has<Speed>(e));
                if (world.Has<Speed>(e))
                    Assert.Equal(v, world.Get<Speed>(e).value);
            }
            // Many of these slots may belong to newer entities by now, and the old handles must
            // still find nothing.
            foreach (var e in dead)
                Assert.False(world.Exists(e) || world.Has<Health>(e) || world.Has<Speed>(e));
        }
    }

    [Fact]
    public void Reorder_puts_the_listed_records_first_in_their_order_the_rest_after_in_theirs_and_keeps_every_value()
    {
        var world = new EntityWorld();
        var e = new Entity[8];
        for (int i = 0; i < e.Length; i++)
        {
            e[i] = world.Create();
            world.Add(e[i], new Health { hp = 10 * i });
        }
        world.Destroy(e[2]); // the last record moves into the gap: dense order 0 1 7 3 4 5 6
        var store = world.Column<Health>();

        // An unknown slot, a slot without a record and a repeat are passed over.
        store.Reorder([e[5].Index, e[1].Index, 999, e[2].Index, e[5].Index, e[7].Index]);

        // Taking 5, 1 and 7 from the dense order 0 1 7 3 4 5 6 leaves 0 3 4 6, which follow
        // unchanged.
        int[] order = [5, 1, 7, 0, 3, 4, 6];
        // Slots and Records run in parallel: the slot at a position owns the record at that
        // position.
        Assert.Equal(order.Select(i => e[i].Index), store.Slots.ToArray());
        Assert.Equal(order.Select(i => 10 * i), store.Records.ToArray().Select(h => h.hp));
        foreach (int i in order)
            Assert.Equal(10 * i, world.Get<Health>(e[i]).hp);

        // The index stays sound for removal and addition after it, and for a second reorder.
        world.Destroy(e[1]);
        var added = world.Create();
        world.Add(added, new Health { hp = 80 });
        store.Reorder([added.Index, e[6].Index]);
        // Destroying e[1] moves the last record, 6, into its place: 5 6 7 0 3 4. The new record
        // goes to the end, and the reorder then pulls it and 6 to the front, giving added 6 5 7 0
        // 3 4.
        Assert.Equal(new[] { 80, 60, 50, 70, 0, 30, 40 }, store.Records.ToArray().Select(h => h.hp));
        Assert.False(world.Has<Health>(e[1]));
        foreach (int i in new[] { 0, 3, 4, 5, 6, 7 })
            Assert.Equal(10 * i, world.Get<Health>(e[i]).hp);
        Assert.Equal(80, world.Get<Health>(added).hp);
    }
}
