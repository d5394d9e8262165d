/*
 * Checks that queries visit exactly the live, non-template entities carrying the requested
 * records, and in a repeatable order. BuildChurnedWorld makes a scrambled world from a seed, the
 * Walk overloads list what a query visits, and BruteForce derives the expected entities from
 * Exists, IsPrefab and Has. Content is compared as sets, because the two walk in different orders,
 * while the repeatability test compares the lists themselves.
 */
using Coil.Engine.Entities;
using Coil.Engine.Maths;

namespace Coil.Engine.Tests.Entities;

public class QueryTests
{
    /// <summary>A world churned by seeded random creates, destroys, adds and removes, with a few templates.</summary>
    static (EntityWorld world, List<Entity> created) BuildChurnedWorld(int seed)
    {
        var world = new EntityWorld();
        var rng = new RandomSource(seed);
        var created = new List<Entity>();
        for (int step = 0; step < 3000; step++)
        {
            // 0 and 1 create, 2 destroys, 3 to 8 set or remove one of three records, 9 may mark a
            // template, and the rest set Health.
            int op = rng.Range(0, 12);
            if (created.Count == 0 || op < 2)
            {
                created.Add(world.Create());
                continue;
            }
            var e = created[rng.Range(0, created.Count)];
            // Destroyed handles stay in the list, so a dead pick spends the step without changing
            // the world.
            if (!world.Exists(e))
                continue;
            switch (op)
            {
                case 2: world.Destroy(e); break;
                case 3: world.Set(e, new Health { hp = step }); break;
                case 4: world.Remove<Health>(e); break;
                case 5: world.Set(e, new Speed { value = step }); break;
                case 6: world.Remove<Speed>(e); break;
                case 7: world.Set(e, new Label { id = step }); break;
                case 8: world.Remove<Label>(e); break;
                // When the guard fails, 9 falls through to the default case. Of 3000 steps about
                // 250 draw 9, so at most some 30 are expected to mark a template, leaving plenty
                // for queries to visit.
                case 9 when rng.Range(0, 8) == 0: world.MarkPrefab(e); break;
                default: world.Set(e, new Health { hp = -step }); break;
            }
        }
        return (world, created);
    }

    static List<Entity> BruteForce(EntityWorld world, List<Entity> created, Func<Entity, bool> carries) =>
        created.Where(e => world.Exists(e) && !world.IsPrefab(e) && carries(e)).ToList();

    static List<Entity> Walk<T1>(EntityWorld world) where T1 : struct
    {
        var found = new List<Entity>();
        foreach (var e in world.Query<T1>())
            found.Add(e);
        return found;
    }

    static List<Entity> Walk<T1, T2>(EntityWorld world) where T1 : struct where T2 : struct
    {
        var found = new List<Entity>();
        foreach (var e in world.Query<T1, T2>())
            found.Add(e);
        return found;
    }

    static List<Entity> Walk<T1, T2, T3>(EntityWorld world) where T1 : struct where T2 : struct where T3 : struct
    {
        var found = new List<Entity>();
        foreach (var e in world.Query<T1, T2, T3>())
            found.Add(e);
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_over_one_two_and_three_types_equal_a_brute_force_filter_without_templates(int seed)
    {
        var (world, created) = BuildChurnedWorld(seed);
        // Without a template in the world, the check that templates are skipped would pass for
        // nothing.
        Assert.Contains(created, world.IsPrefab);

        // Speed and Label are asked for in both orders, since the order of type arguments must not
        // change which entities are found.
        var cases = new (List<Entity> walked, List<Entity> expected)[]
        {
            (Walk<Health>(world), BruteForce(world, created, world.Has<Health>)),
            (Walk<Speed, Label>(world), BruteForce(world, created, e => world.Has<Speed>(e) && world.Has<Label>(e))),
            (Walk<Label, Speed>(world), BruteForce(world, created, e => world.Has<Speed>(e) && world.Has<Label>(e))),
            (Walk<Health, Speed, Label>(world), BruteForce(world, created, e => world.Has<Health>(e) && world.Has<Speed>(e) && world.Has<Label>(e))),
        };
        foreach (var (walked, expected) in cases)
        {
            Assert.NotEmpty(expected);
            // Comparing sets would hide an entity visited twice, so duplicates are ruled out
            // first.
            Assert.Equal(walked.Count, walked.Distinct().Count());
            Assert.Equal(expected.ToHashSet(), walked.ToHashSet());
        }

        // The list starts with a junk entry. Equality with the walked list shows that Collect
        // replaces old content and keeps the query's order.
        var collected = new List<Entity> { Entity.Null };
        world.Collect<Speed, Label>(collected);
        Assert.Equal(cases[1].walked, collected);
    }

    [Fact]
    public void The_same_history_gives_the_same_order_every_time()
    {
        // Handles from separate worlds compare equal by value, so identical histories must produce
        // identical lists.
        var (a, _) = BuildChurnedWorld(11);
        var (b, _) = BuildChurnedWorld(11);

        Assert.Equal(Walk<Health>(a), Walk<Health>(b));
        Assert.Equal(Walk<Health, Speed>(a), Walk<Health, Speed>(b));
        Assert.Equal(Walk<Health, Speed, Label>(a), Walk<Health, Speed, Label>(b));
        Assert.Equal(Walk<Health, Speed>(a), Walk<Health, Speed>(a));
    }

    [Fact]
    public void A_template_and_its_children_are_never_visited_but_keep_their_records()
    {
        var world = new EntityWorld();
        var live = world.Create();
        world.Add(live, new Health { hp = 1 });
        var template = world.Create();
        world.Add(template, new Health { hp = 2 });
        var child = world.Create();
        world.Add(child, new Health { hp = 3 });
        world.LinkChild(template, child);
        world.MarkPrefab(template);

        Assert.Equal(new[] { live }, Walk<Health>(world));
        // Marking the root also marks the child linked to it beforehand.
        Assert.True(world.IsPrefab(child));
        // Count includes template records: three Health records exist although the query visits
        // one entity.
        Assert.Equal(3, world.Count<Health>());
        Assert.Equal(2, world.Get<Health>(template).hp);
    }
}
