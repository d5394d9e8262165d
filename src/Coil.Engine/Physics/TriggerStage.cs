using System.Numerics;
using System.Runtime.InteropServices;
using Coil.Engine.Entities;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;

namespace Coil.Engine.Physics;

/// <summary>Two entities whose trigger colliders overlap: <see cref="A"/> is the one whose mask wants the other.</summary>
public readonly record struct EntityPair(Entity A, Entity B);

/// <summary>The physics stage of the frame: gathers every live collider, finds the overlapping pairs
/// that categories allow, and keeps them, in a deterministic order, for the trigger systems after it.</summary>
public sealed class TriggerStage : SystemBase
{
    private readonly TriggerBroadphase _broadphase = new();
    private readonly List<TriggerPair> _indexPairs = new();
    private readonly List<EntityPair> _pairs = new();
    private TriggerBody[] _bodies = new TriggerBody[1024];
    private Entity[] _entities = new Entity[1024];

    /// <summary>This frame's pairs.</summary>
    public ReadOnlySpan<EntityPair> Pairs => CollectionsMarshal.AsSpan(_pairs);

    public int PairCount => _pairs.Count;

    public int BodyCount { get; private set; }

    public override void OnUpdate()
    {
        // The bodies in the order of Query<SphereCollider, Position> (the smaller store leads),
        // read straight from the stores: this pass touches every collider each frame.
        var world = World;
        var colliders = world.Store<SphereCollider>();
        var positions = world.Store<Position>();
        int n = colliders.Count <= positions.Count
            ? GatherLedByColliders(world, colliders, positions)
            : GatherLedByPositions(world, colliders, positions);
        BodyCount = n;
        _broadphase.FindPairs(_bodies.AsSpan(0, n), _indexPairs);
        _pairs.Clear();
        foreach (var p in _indexPairs)
            _pairs.Add(new EntityPair(_entities[p.A], _entities[p.B]));
    }

    private int GatherLedByColliders(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions)
    {
        int n = 0;
        for (int d = 0, count = colliders.Count; d < count; d++)
        {
            int slot = colliders.SlotAt(d);
            int p = positions.DenseIndexOf(slot);
            if (p < 0 || world.IsPrefabSlot(slot))
                continue;
            Add(ref n, world, slot, positions.AtDense(p).Value, colliders.AtDense(d));
        }
        return n;
    }

    private int GatherLedByPositions(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions)
    {
        int n = 0;
        for (int d = 0, count = positions.Count; d < count; d++)
        {
            int slot = positions.SlotAt(d);
            int c = colliders.DenseIndexOf(slot);
            if (c < 0 || world.IsPrefabSlot(slot))
                continue;
            Add(ref n, world, slot, positions.AtDense(d).Value, colliders.AtDense(c));
        }
        return n;
    }

    private void Add(ref int n, EntityWorld world, int slot, Vector3 position, in SphereCollider c)
    {
        if (n == _bodies.Length)
        {
            Array.Resize(ref _bodies, n * 2);
            Array.Resize(ref _entities, n * 2);
        }
        _bodies[n] = new TriggerBody(position, c.radius, c.category, c.mask);
        _entities[n] = world.HandleOf(slot);
        n++;
    }
}
