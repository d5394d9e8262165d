/*
 * Compares TriggerPairGroups with the flat list FindPairs gives for the same bodies, then does the
 * same for TriggerStage inside a scene tick. A group's key joins the category bit index of A with
 * that of B, and within a group the pairs keep the list's order. The flat list is the reference
 * here, so the pairs themselves aren't checked against geometry. PairsOf takes category masks,
 * while Of takes bit indexes.
 */
using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;

namespace Coil.Engine.Tests.Physics;

/// <summary>Pairs grouped by category are the one ordered list, split: nothing lost, nothing added,
/// the order kept within each group, and a merge of groups giving back the list's order.</summary>
public class TriggerPairGroupsTests
{
    [Theory]
    [InlineData(31, false)]
    [InlineData(32, true)]
    [InlineData(33, false)]
    public void Groups_are_the_list_split_by_the_lowest_bits_of_both_sides(int seed, bool scalar)
    {
        TriggerBody[] bodies = MixedScene(seed, 2500);
        var list = new List<TriggerPair>();
        new TriggerBroadphase { ForceScalar = scalar }.FindPairs(bodies, list);
        var groups = new TriggerPairGroups();
        // One broadphase for both calls in the other order too: the grouped call leaves nothing behind.
        var broadphase = new TriggerBroadphase { ForceScalar = scalar };
        broadphase.FindPairs(bodies, groups);
        var again = new List<TriggerPair>();
        broadphase.FindPairs(bodies, again);

        Assert.Equal(list, again);
        Assert.True(list.Count > 300, $"scene too sparse to mean much: {list.Count} pairs");
        Assert.Equal(list.Count, groups.Count);
        // GroupBy keeps the list's order within each group, so comparing with OfKey checks order
        // as well as content. The keys are sorted on both sides, as their own order isn't under
        // test.
        var expected = list
            .GroupBy(p => TriggerPairGroups.KeyOf(TriggerPairGroups.BitOf(bodies[p.A].Category), TriggerPairGroups.BitOf(bodies[p.B].Category)))
            .ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(expected.Keys.Order(), groups.UsedKeys.ToArray().Order());
        foreach (var (key, pairs) in expected)
            Assert.Equal(pairs, groups.OfKey(key).ToArray());
    }

    [Fact]
    public void A_second_frame_replaces_the_first_and_groups_grow_past_their_reserve()
    {
        var groups = new TriggerPairGroups();
        var broadphase = new TriggerBroadphase();
        // The large frame goes first, so that any pairs it left behind would show in the count of
        // the small one.
        broadphase.FindPairs(MixedScene(41, 3000), groups);
        TriggerBody[] small = MixedScene(42, 200);
        broadphase.FindPairs(small, groups);
        var list = new List<TriggerPair>();
        broadphase.FindPairs(small, list);

        Assert.Equal(list.Count, groups.Count);
        Assert.Equal(list.Count, groups.UsedKeys.ToArray().Sum(k => groups.OfKey(k).Length));

        // A crowd on one spot: far more pairs in one group than the reserve of 1024.
        var crowd = new TriggerBody[400];
        crowd[0] = new TriggerBody(Vector3.Zero, 50f, 1, 2);
        // Centres are at most about 7.2 apart and radii add up to 20 or more, so all bodies
        // overlap. 134 bodies of category 1 want the 266 of category 2, which puts all 35644 pairs
        // in the group of bits 0 and 1.
        for (int i = 1; i < crowd.Length; i++)
            crowd[i] = new TriggerBody(new Vector3(i % 7, 0f, i % 5), 10f, i % 3 == 0 ? 1u : 2u, i % 3 == 0 ? 2u : 0u);
        broadphase.FindPairs(crowd, list);
        broadphase.FindPairs(crowd, groups);
        Assert.True(list.Count > 1024, $"{list.Count} pairs");
        Assert.Equal(list.Where(p => crowd[p.A].Category == 1 && crowd[p.B].Category == 2), groups.Of(0, 1).ToArray());
    }

    [Fact]
    public void The_stage_gives_each_rule_its_pairs_and_merges_target_groups_in_list_order()
    {
        var scene = new GameScene();
        var stage = new TriggerStage();
        scene.SetSchedule(new SystemSchedule(new SystemBase[] { stage }));
        var world = scene.World;
        TriggerBody[] bodies = MixedScene(51, 1500);
        var entities = new Entity[bodies.Length];
        // Created in the order of bodies, so entities[i] stands for bodies[i]; the expected pairs
        // and the lookup by B.Index below depend on that.
        for (int i = 0; i < bodies.Length; i++)
        {
            entities[i] = world.Create();
            world.Add(entities[i], new Position { Value = bodies[i].Position });
            world.Add(entities[i], new SphereCollider { radius = bodies[i].Radius, category = bodies[i].Category, mask = bodies[i].Mask });
        }

        scene.Tick(1f / 60f);

        // The stage gathers in store order, which here is creation order.
        var list = new List<TriggerPair>();
        new TriggerBroadphase().FindPairs(bodies, list);
        Assert.Equal(list.Count, stage.PairCount);
        // 8 is bit 3, and the targets are bits 1, 2 and 6. A target of category 4 has bit 2, and 1
        // << 2 is in the mask, so its pairs are kept.
        const uint querier = 8, targets = 2 | 4 | 64;
        var expected = list
            .Where(p => TriggerPairGroups.BitOf(bodies[p.A].Category) == 3 && ((1u << TriggerPairGroups.BitOf(bodies[p.B].Category)) & targets) != 0)
            .Select(p => new EntityPair(entities[p.A], entities[p.B]))
            .ToArray();
        Assert.True(expected.Length > 50, $"{expected.Length} pairs");
        // The three target groups must come back interleaved as in the list, not one group after
        // the other.
        Assert.Equal(expected, stage.PairsOf(querier, targets).ToArray());
        Assert.Equal(expected.Where(p => TriggerPairGroups.BitOf(bodies[p.B.Index].Category) == 2), stage.PairsOf(querier, 4).ToArray());
        Assert.True(stage.PairsOf(querier, 0).IsEmpty);
    }

    // Single-bit categories mostly, some with several bits, some with none; about a third query.
    private static TriggerBody[] MixedScene(int seed, int count)
    {
        var random = new Random(seed);
        var bodies = new TriggerBody[count];
        for (int i = 0; i < bodies.Length; i++)
        {
            // One body in twenty has no category; it can search but not be found, since no mask
            // shares a bit with 0. Another one in twenty draws 1 to 127, and the rest have one bit
            // of seven.
            int roll = random.Next(20);
            uint category = roll == 0 ? 0u : roll == 1 ? (uint)random.Next(1, 1 << 7) : 1u << random.Next(7);
            uint mask = random.Next(3) == 0 ? (uint)random.Next(1, 1 << 7) : 0u;
            bodies[i] = new TriggerBody(new Vector3(random.Next(-600, 600), random.Next(-2, 2), random.Next(-600, 600)), random.Next(2, 40), category, mask);
        }

        return bodies;
    }
}
