/*
 * Checks templates and the copying of linked entity groups. Fixture builds a root with two
 * children whose Link records point inside and outside the group. The tests then mark the root as
 * a template, instantiate it, and destroy copies, children or the root. They look at rewired
 * references, independent storage, visibility to queries and template counts, and at whether slots
 * reused along the way confuse any of these.
 */
using Coil.Engine.Entities;

namespace Coil.Engine.Tests.Entities;

public class TemplateTests
{
    /// <summary>A root with two children: the root points at the first child, the first child back at
    /// the root, and the second child at an entity outside the group.</summary>
    sealed class Fixture
    {
        public readonly EntityWorld world = new();
        public readonly Entity root, child, other, outsider;

        public Fixture()
        {
            outsider = world.Create();
            world.Add(outsider, new Label { id = 99 });
            root = world.Create();
            child = world.Create();
            other = world.Create();
            world.Add(root, new Label { id = 1 });
            world.Add(root, new Link { target = child });
            world.Add(child, new Label { id = 2 });
            world.Add(child, new Link { target = root });
            world.Add(other, new Label { id = 3 });
            // The only reference that leaves the group, so a copy has to keep it as it is.
            world.Add(other, new Link { target = outsider });
            world.AddBuffer<Sample>(root).Add(new Sample { value = 5 });
            // LinkedChildren returns children in linking order, and the tests rely on child coming
            // before other.
            world.LinkChild(root, child);
            world.LinkChild(root, other);
        }

        /// <summary>
        /// Queries skip templates, so a marked group vanishes from this list while its records
        /// remain.
        /// </summary>
        public List<Entity> Visible()
        {
            var found = new List<Entity>();
            foreach (var e in world.Query<Label>())
                found.Add(e);
            return found;
        }
    }

    /// <summary>
    /// Copying works the same from a marked template and from an ordinary live group, so both are
    /// run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiate_copies_the_group_and_points_internal_references_at_the_copies(bool fromTemplate)
    {
        var f = new Fixture();
        if (fromTemplate)
            f.world.MarkPrefab(f.root);
        var w = f.world;

        var copy = w.Instantiate(f.root);

        var children = w.LinkedChildren(copy).ToArray();
        Assert.Equal(2, children.Length);
        var (copyChild, copyOther) = (children[0], children[1]);
        Assert.DoesNotContain(copy, new[] { f.root, f.child, f.other, f.outsider });
        Assert.DoesNotContain(copyChild, new[] { f.root, f.child, f.other, f.outsider });

        Assert.Equal(new[] { 1, 2, 3 }, new[] { copy, copyChild, copyOther }.Select(e => w.Get<Label>(e).id));
        // References inside the group move to the copies: root to child becomes copy to copyChild,
        // and child to root becomes copyChild to copy. The outsider has no copy, so its reference
        // is unchanged.
        Assert.Equal(copyChild, w.Get<Link>(copy).target);
        Assert.Equal(copy, w.Get<Link>(copyChild).target);
        Assert.Equal(f.outsider, w.Get<Link>(copyOther).target);
        // The source keeps pointing at itself.
        Assert.Equal(f.child, w.Get<Link>(f.root).target);
        Assert.Equal(f.root, w.Get<Link>(f.child).target);

        Assert.False(w.IsPrefab(copy) || w.IsPrefab(copyChild) || w.IsPrefab(copyOther));
        // Marking reaches the children, and instantiating leaves the source's own state alone.
        Assert.Equal(fromTemplate, w.IsPrefab(f.root) && w.IsPrefab(f.child));
        var visible = f.Visible();
        Assert.Contains(copy, visible);
        Assert.Contains(copyOther, visible);
        Assert.Equal(!fromTemplate, visible.Contains(f.root));
    }

    [Fact]
    public void A_copy_owns_its_records_and_buffers()
    {
        var f = new Fixture();
        var w = f.world;
        var copy = w.Instantiate(f.root);

        w.Get<Label>(copy).id = 50;
        // Both buffers start with 5. Adding 6 to the copy's must not reach the source, so the
        // storage cannot be shared.
        w.GetBuffer<Sample>(copy).Add(new Sample { value = 6 });

        Assert.Equal(1, w.Get<Label>(f.root).id);
        Assert.NotSame(w.GetBuffer<Sample>(f.root), w.GetBuffer<Sample>(copy));
        Assert.Equal(new[] { 5 }, w.GetBuffer<Sample>(f.root).AsSpan().ToArray().Select(s => s.value));
        Assert.Equal(new[] { 5, 6 }, w.GetBuffer<Sample>(copy).AsSpan().ToArray().Select(s => s.value));
    }

    [Fact]
    public void Destroy_takes_the_linked_children_and_leaves_the_template_intact()
    {
        var f = new Fixture();
        var w = f.world;
        w.MarkPrefab(f.root);
        var copy = w.Instantiate(f.root);
        // Taken before the destroy, because the handles are needed afterwards to show that the
        // children died with their root.
        var copyChildren = w.LinkedChildren(copy).ToArray();

        w.Destroy(copy);

        Assert.False(w.Exists(copy));
        Assert.All(copyChildren, c => Assert.False(w.Exists(c)));
        Assert.True(w.Exists(f.root) && w.Exists(f.child) && w.Exists(f.other) && w.Exists(f.outsider));
        Assert.Equal(2, w.LinkedChildren(f.root).Length);
        // The outsider and the three template entities remain. Templates count towards EntityCount
        // even though queries pass over them.
        Assert.Equal(4, w.EntityCount);
        Assert.Equal(new[] { f.outsider }, f.Visible());

        // Slots reused by the next copy must not inherit the old children list.
        var again = w.Instantiate(f.root);
        Assert.Equal(2, w.LinkedChildren(again).Length);
    }

    [Fact]
    public void A_child_destroyed_on_its_own_is_left_out_when_its_slot_goes_to_an_unrelated_entity()
    {
        var f = new Fixture();
        var w = f.world;
        // Destroyed on its own, without unlinking. The root's child list may now name a slot that
        // the stranger takes over.
        w.Destroy(f.other);
        var stranger = w.Create();
        Assert.Equal(f.other.Index, stranger.Index);
        w.Add(stranger, new Label { id = 7 });

        w.MarkPrefab(f.root);
        var copy = w.Instantiate(f.root);

        // Marking and copying must check that a listed child is still the same entity. Going by
        // index alone would hide the stranger from queries and copy it along.
        Assert.False(w.IsPrefab(stranger));
        Assert.Contains(stranger, f.Visible());
        var copyChildren = w.LinkedChildren(copy).ToArray();
        Assert.Single(copyChildren);
        Assert.Equal(2, w.Get<Label>(copyChildren[0]).id);
        Assert.DoesNotContain(w.LinkedChildren(f.root).ToArray(), c => !w.Exists(c));

        // Destroying the root follows the same list, and must likewise spare the stranger.
        w.Destroy(f.root);
        Assert.True(w.Exists(stranger));
    }

    [Fact]
    public void Templates_with_a_record_are_counted_until_destroyed_and_their_copies_never_are()
    {
        var f = new Fixture();
        var w = f.world;
        Assert.Equal(0, w.CountTemplatesWith<Label>());
        w.Add(f.root, new Health { hp = 1 });
        w.Add(f.outsider, new Health { hp = 2 });

        w.MarkPrefab(f.root);
        w.MarkPrefab(f.root); // marking twice counts once
        // Root, child and other all carry a Label, which makes three. Only the root among them has
        // Health, and the outsider's does not count since it is no template.
        Assert.Equal(3, w.CountTemplatesWith<Label>());
        Assert.Equal(1, w.CountTemplatesWith<Health>());
        var copy = w.Instantiate(f.root);
        Assert.Equal(3, w.CountTemplatesWith<Label>());
        // Count minus templates is what a walk of the records that skips templates reaches.
        int walked = 0;
        foreach (var _ in w.Query<Label>())
            walked++;
        // Seven labels exist: the outsider, three in the template and three in the copy. Less the
        // three templates, that is the 4 walked.
        Assert.Equal(walked, w.Count<Label>() - w.CountTemplatesWith<Label>());

        w.Destroy(f.root);
        // The children are destroyed with the root, so the count falls from 3 straight to 0.
        Assert.Equal(0, w.CountTemplatesWith<Label>());
        // A freed template slot taken by a live entity is not a template.
        var reused = w.Create();
        w.Add(reused, new Label { id = 8 });
        Assert.Equal(0, w.CountTemplatesWith<Label>());
        Assert.True(w.Exists(copy));
    }
}
