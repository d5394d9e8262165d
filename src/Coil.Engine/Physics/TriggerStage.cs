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
/// that categories allow, and keeps them, grouped by the categories of their two sides and in a
/// deterministic order, for the trigger systems after it.</summary>
/// <remarks>Bodies the game says will stay put (<see cref="Rest"/>) are kept in a grid of their own
/// between frames, so the gather and the sort walk only what moves. The pairs and their order are
/// the same either way: every body is found under its collider's dense index, the order the gather
/// walks in.</remarks>
public sealed class TriggerStage : SystemBase
{
    private readonly TriggerBroadphase _broadphase = new();
    private readonly TriggerRestingGrid _resting = new(TriggerBroadphase.DefaultCellSize);
    private int[] _keys = new int[1024];
    private readonly TriggerPairGroups _groups = new();
    private readonly EntityPair[]?[] _entityPairs = new EntityPair[]?[(TriggerPairGroups.NoCategory + 1) * 32];
    private readonly int[] _entityCounts = new int[(TriggerPairGroups.NoCategory + 1) * 32];
    private readonly int[] _usedKeys = new int[(TriggerPairGroups.NoCategory + 1) * 32];
    private int _usedCount;
    private EntityPair[] _merged = [];
    private TriggerBody[] _bodies = new TriggerBody[1024];
    private Entity[] _entities = new Entity[1024];

    /// <summary>This frame's pairs between bodies of the querier's category (its lowest bit) and
    /// targets whose lowest category bit is in <paramref name="targets"/>, in the broadphase's order:
    /// by querier, then by target, as gathered from the stores. With one target bit this is a view of
    /// the stage's own array; with several, the groups are merged into a scratch array that the next
    /// call with several bits reuses.</summary>
    public ReadOnlySpan<EntityPair> PairsOf(uint querier, uint targets)
    {
        int querierBit = TriggerPairGroups.BitOf(querier);
        if (targets == 0)
            return default;
        if ((targets & (targets - 1)) == 0)
            return EntityPairsOf(TriggerPairGroups.KeyOf(querierBit, BitOperations.TrailingZeroCount(targets)));
        return Merge(querierBit, targets);
    }

    /// <summary>Pairs found this frame, in all groups.</summary>
    public int PairCount => _groups.Count;

    /// <summary>Colliders this frame, moving and resting.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Colliders this frame that were gathered and sorted: all but the resting ones.</summary>
    public int MovingCount { get; private set; }

    /// <summary>Whether bodies asked to rest are kept in their own grid (the default). Off, every
    /// collider is gathered each frame; the pairs are the same.</summary>
    public bool KeepsRestingBodies { get; set; } = true;

    /// <summary>Checks each frame that every resting body still matches its records, and throws if
    /// one was moved or changed without being woken. Walks them all: for tests.</summary>
    public bool VerifiesResting { get; set; }

    /// <summary>This frame's bodies as given to the broadphase, for the benches: every collider
    /// where <see cref="KeepsRestingBodies"/> is off, else the moving ones.</summary>
    internal ReadOnlySpan<TriggerBody> Bodies => _bodies.AsSpan(0, MovingCount);

    /// <summary>The entity will not move, resize or change its collider until <see cref="Wake"/>
    /// (nor query: a body with a nonzero mask stays with the moving ones). It joins the resting grid
    /// at a later frame; destroying it without waking it is allowed.</summary>
    public void Rest(Entity e)
    {
        // Off, nothing would ever take the requests in.
        if (KeepsRestingBodies)
            _resting.Rest(World, e);
    }

    /// <summary>The entity is about to move or change: from now on it is gathered every frame.</summary>
    public void Wake(Entity e) => _resting.Wake(e);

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
            _keys = new int[size];
        }
        // Every group has room for as many pairs as there can be bodies before it must grow.
        _groups.Reserve(_bodies.Length);
        if (KeepsRestingBodies && colliders.Count <= positions.Count)
        {
            // Keys are collider dense indices, below colliders.Count, which the arrays have room for.
            _resting.Bind(world, colliders, positions, _entities);
            if (_resting.NeedsRebuild)
                _resting.Rebuild();
            if (VerifiesResting)
                _resting.Verify();
            int moving = GatherMoving(world, colliders, positions);
            MovingCount = moving;
            BodyCount = moving + _resting.RestingCount;
            _broadphase.FindPairs(_bodies.AsSpan(0, moving), _keys, colliders.Count, _resting, _groups);
            ToEntities(_entities);
            return;
        }
        int n = colliders.Count <= positions.Count
            ? GatherLedByColliders(world, colliders, positions)
            : GatherLedByPositions(world, colliders, positions);
        BodyCount = n;
        MovingCount = n;
        _broadphase.FindPairs(_bodies.AsSpan(0, n), _groups);
        ToEntities(_entities.AsSpan(0, n));
    }

    // The colliders outside the resting grid, in store order, each under its dense index.
    private int GatherMoving(EntityWorld world, ComponentStore<SphereCollider> colliders, ComponentStore<Position> positions)
    {
        var bodies = _bodies.AsSpan();
        var entities = _entities.AsSpan(0, bodies.Length);
        var keys = _keys.AsSpan(0, bodies.Length);
        int n = 0;
        for (int d = 0, count = colliders.Count; d < count; d++)
        {
            int slot = colliders.SlotAt(d);
            ref readonly var collider = ref colliders.AtDense(d);
            // Marked by the resting grid for this very entity: the grid finds it. The version is read
            // only where the slot matches.
            if (collider.restingSlot == slot + 1 && collider.restingVersion == world.VersionAt(slot))
                continue;
            int p = positions.DenseIndexOf(slot);
            if (p < 0 || world.IsPrefabSlot(slot))
                continue;
            keys[n] = d;
            entities[d] = world.HandleOf(slot);
            bodies[n++] = new TriggerBody(positions.AtDense(p).Value, collider.radius, collider.category, collider.mask);
        }
        return n;
    }

    private void ToEntities(ReadOnlySpan<Entity> entities)
    {
        for (int i = 0; i < _usedCount; i++)
            _entityCounts[_usedKeys[i]] = 0;
        _usedCount = 0;
        foreach (int key in _groups.UsedKeys)
        {
            var indexPairs = _groups.OfKey(key);
            ref var array = ref _entityPairs[key];
            if (array is null || array.Length < indexPairs.Length)
                array = new EntityPair[Math.Max(indexPairs.Length, Math.Max(_bodies.Length, (array?.Length ?? 0) * 2))];
            var pairs = array.AsSpan(0, indexPairs.Length);
            for (int i = 0; i < pairs.Length; i++)
                pairs[i] = new EntityPair(entities[indexPairs[i].A], entities[indexPairs[i].B]);
            _entityCounts[key] = pairs.Length;
            _usedKeys[_usedCount++] = key;
        }
    }

    private ReadOnlySpan<EntityPair> EntityPairsOf(int key) =>
        _entityPairs[key] is { } pairs ? pairs.AsSpan(0, _entityCounts[key]) : default;

    // Several target groups of one querier row, merged by (querier, target) body index: the order
    // the pairs would have had in one list.
    private ReadOnlySpan<EntityPair> Merge(int querierBit, uint targets)
    {
        int total = 0;
        for (uint t = targets; t != 0; t &= t - 1)
            total += _groups.Of(querierBit, BitOperations.TrailingZeroCount(t)).Length;
        if (_merged.Length < total)
            _merged = new EntityPair[Math.Max(total, Math.Max(_bodies.Length, _merged.Length * 2))];
        var output = _merged.AsSpan(0, total);
        Span<int> next = stackalloc int[32];
        next.Clear();
        for (int n = 0; n < total; n++)
        {
            int best = -1;
            TriggerPair bestPair = default;
            for (uint t = targets; t != 0; t &= t - 1)
            {
                int bit = BitOperations.TrailingZeroCount(t);
                var group = _groups.Of(querierBit, bit);
                if (next[bit] >= group.Length)
                    continue;
                var pair = group[next[bit]];
                if (best < 0 || pair.A < bestPair.A || (pair.A == bestPair.A && pair.B < bestPair.B))
                {
                    best = bit;
                    bestPair = pair;
                }
            }
            output[n] = EntityPairsOf(TriggerPairGroups.KeyOf(querierBit, best))[next[best]++];
        }
        return output;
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
