/*
 * Checks the world's index of entities by shared key, read through GroupMembers, including the
 * order of members. One test drives random operations against plain lists and compares the groups
 * after steps that touch an existing entity. The other follows a template group, its copy and
 * their destruction through a single group.
 */
using Coil.Engine.Entities;
using Coil.Engine.Maths;

namespace Coil.Engine.Tests.Entities;

public class GroupIndexTests
{
    const int Keys = 4;

    [Fact]
    public void Random_joins_moves_leaves_and_destroys_match_a_model_in_order()
    {
        var world = new EntityWorld();
        var rng = new RandomSource(3);
        var live = new List<Entity>();
        // Members in the order they joined their current group.
        var model = Enumerable.Range(0, Keys).Select(_ => new List<Entity>()).ToArray();
        var keyOf = new Dictionary<Entity, int>();

        for (int step = 0; step < 4000; step++)
        {
            // 0 creates, 1 destroys, 2 removes the key, and 3 to 7 set one, so five draws in eight
            // join or move an entity.
            int op = rng.Range(0, 8);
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
                    Leave(e);
                    break;
                case 2:
                    world.Remove<Team>(e);
                    Leave(e);
                    break;
                default:
                    int key = rng.Range(0, Keys);
                    world.Set(e, new Team { team = key });
                    // Setting the key an entity already has keeps its place. With [a, b] in group
                    // 1, setting a to 1 changes nothing, while moving it to 2 and back gives [b,
                    // a].
                    if (keyOf.TryGetValue(e, out int was) && was == key)
                        break;
                    Leave(e);
                    model[key].Add(e);
                    keyOf[e] = key;
                    break;
            }
            for (int k = 0; k < Keys; k++)
                Assert.Equal(model[k], world.GroupMembers<Team>(k).ToArray());
        }
        // Key 5 was never used, and asking for it yields an empty group instead of throwing.
        Assert.True(world.GroupMembers<Team>(Keys + 1).IsEmpty);

        void Leave(Entity e)
        {
            // An entity without a key is left alone, so destroying it or removing a missing Team
            // is a no-op here. List.Remove keeps the others in order, which the index must match.
            if (keyOf.Remove(e, out int k))
                model[k].Remove(e);
        }
    }

    [Fact]
    public void Copies_join_their_group_and_leave_it_with_their_root()
    {
        var world = new EntityWorld();
        var template = world.Create();
        var piece = world.Create();
        world.Add(template, new Team { team = 1 });
        world.Add(piece, new Team { team = 1 });
        world.LinkChild(template, piece);
        world.MarkPrefab(template);
        var member = world.Create();
        world.Add(member, new Team { team = 1 });

        var copy = world.Instantiate(template);
        var copyPiece = world.LinkedChildren(copy)[0];

        // Unlike queries, groups include templates. The copies join at the end, root before child.
        Assert.Equal(new[] { template, piece, member, copy, copyPiece }, world.GroupMembers<Team>(1).ToArray());
        world.Destroy(copy);
        Assert.Equal(new[] { template, piece, member }, world.GroupMembers<Team>(1).ToArray());
        world.Destroy(member);
        // Destroying the template takes the linked piece too, which empties the group.
        world.Destroy(template);
        Assert.True(world.GroupMembers<Team>(1).IsEmpty);
    }
}
