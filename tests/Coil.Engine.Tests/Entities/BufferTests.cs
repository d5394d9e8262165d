/*
 * Checks entity buffers, which keep their first elements inline and spill to larger storage once
 * the inline capacity is exceeded. The tests fill a buffer to its limit, push it over, and compare
 * the contents read through Values with what was added. They also cover a buffer's life in the
 * world: repeated AddBuffer, reuse after the owner is destroyed, and access through a dead handle.
 */
using Coil.Engine.Entities;

namespace Coil.Engine.Tests.Entities;

public class BufferTests
{
    static int[] Values(EntityBuffer<Waypoint> buffer) => buffer.AsSpan().ToArray().Select(w => w.step).ToArray();

    [Fact]
    public void Values_survive_the_spill_past_the_inline_capacity()
    {
        var world = new EntityWorld();
        var e = world.Create();
        var buffer = world.AddBuffer<Waypoint>(e);
        // Waypoint's InternalBufferCapacity(4) sets this, so the fifth Add is the one that spills.
        Assert.Equal(4, buffer.Capacity);

        for (int i = 0; i < 4; i++)
            buffer.Add(new Waypoint { step = i });
        Assert.False(buffer.HasSpilled);

        for (int i = 4; i < 100; i++)
            buffer.Add(new Waypoint { step = i });
        Assert.True(buffer.HasSpilled);
        Assert.Equal(Enumerable.Range(0, 100), Values(buffer));

        // The indexer returns a reference, so the write lands in the buffer itself and shows up
        // through GetBuffer below.
        buffer[3].step = -3;
        buffer.RemoveLast();
        Assert.Equal(99, buffer.Length);
        Assert.Equal(-3, world.GetBuffer<Waypoint>(e)[3].step);
        // With 99 elements left the last valid index is 98. Bounds follow Length, not Capacity.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer[99]);
        Assert.Same(buffer, world.AddBuffer<Waypoint>(e));
    }

    [Fact]
    public void Without_the_attribute_the_inline_capacity_is_eight()
    {
        var world = new EntityWorld();
        var buffer = world.AddBuffer<Sample>(world.Create());
        // Sample carries no capacity attribute: eight elements fit inline and the ninth spills.
        for (int i = 0; i < 8; i++)
            buffer.Add(new Sample { value = i });
        Assert.False(buffer.HasSpilled);
        buffer.Add(new Sample { value = 8 });
        Assert.True(buffer.HasSpilled);
    }

    [Fact]
    public void A_buffer_reused_after_destroy_starts_empty_and_inline()
    {
        var world = new EntityWorld();
        var first = world.Create();
        var buffer = world.AddBuffer<Waypoint>(first);
        // Twenty elements force a spill before the destroy, so a leftover length or spilled state
        // would show in the next buffer.
        for (int i = 0; i < 20; i++)
            buffer.Add(new Waypoint { step = i + 1 });
        world.Destroy(first);

        var second = world.Create();
        Assert.False(world.HasBuffer<Waypoint>(first));
        Assert.False(world.HasBuffer<Waypoint>(second));
        var fresh = world.AddBuffer<Waypoint>(second);

        Assert.Equal(0, fresh.Length);
        Assert.False(fresh.HasSpilled);
        Assert.Equal(4, fresh.Capacity);
        fresh.Add(new Waypoint { step = 42 });
        Assert.Equal(new[] { 42 }, Values(fresh));
        // The old handle is refused even though the world now holds a Waypoint buffer for another
        // entity.
        Assert.Throws<InvalidOperationException>(() => world.GetBuffer<Waypoint>(first));
    }

    [Fact]
    public void Clear_and_remove_from_empty()
    {
        var world = new EntityWorld();
        var buffer = world.AddBuffer<Waypoint>(world.Create());
        buffer.Add(new Waypoint { step = 1 });
        buffer.Clear();
        Assert.Equal(0, buffer.Length);
        Assert.Throws<InvalidOperationException>(buffer.RemoveLast);
    }
}
