using System.Numerics;
using System.Runtime.CompilerServices;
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
        int most = Math.Min(colliders.Count, positions.Count);
        if (_bodies.Length < most)
        {
            int size = (int)Math.Max(BitOperations.RoundUpToPowerOf2((uint)most), (uint)_bodies.Length * 2);
            _bodies = new TriggerBody[size];
            _entities = new Entity[size];
        }
        int n = colliders.Count <= positions.Count
            ? GatherLedByColliders(world, colliders, positions)
            : GatherLedByPositions(world, colliders, positions);
        BodyCount = n;
        _broadphase.FindPairs(_bodies.AsSpan(0, n), _indexPairs);
        // Written through spans: the list's own Add costs more than the copy for tens of thousands.
        var indexPairs = CollectionsMarshal.AsSpan(_indexPairs);
        CollectionsMarshal.SetCount(_pairs, indexPairs.Length);
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var entities = _entities.AsSpan(0, n);
        for (int i = 0; i < indexPairs.Length; i++)
            pairs[i] = new EntityPair(entities[indexPairs[i].A], entities[indexPairs[i].B]);
    }

    // The arrays have room for the smaller store, the most bodies there can be.
    private int GatherLedByColliders(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions)
    {
        var bodies = _bodies.AsSpan();
        var entities = _entities.AsSpan(0, bodies.Length);
        int n = 0;
        for (int d = 0, count = colliders.Count; d < count; d++)
        {
            int slot = colliders.SlotAt(d);
            int p = positions.DenseIndexOf(slot);
            if (p < 0 || world.IsPrefabSlot(slot))
                continue;
            Put(bodies, entities, ref n, world.HandleOf(slot), positions.AtDense(p).Value, colliders.AtDense(d));
        }
        return n;
    }

    private int GatherLedByPositions(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions)
    {
        var bodies = _bodies.AsSpan();
        var entities = _entities.AsSpan(0, bodies.Length);
        int n = 0;
        for (int d = 0, count = positions.Count; d < count; d++)
        {
            int slot = positions.SlotAt(d);
            int c = colliders.DenseIndexOf(slot);
            if (c < 0 || world.IsPrefabSlot(slot))
                continue;
            Put(bodies, entities, ref n, world.HandleOf(slot), positions.AtDense(d).Value, colliders.AtDense(c));
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(Span<TriggerBody> bodies, Span<Entity> entities, ref int n, Entity entity, Vector3 position, in SphereCollider collider)
    {
        bodies[n] = new TriggerBody(position, collider.radius, collider.category, collider.mask);
        entities[n] = entity;
        n++;
    }
}
