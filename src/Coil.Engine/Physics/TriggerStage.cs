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
        int n = 0;
        foreach (var e in World.Query<SphereCollider, Position>())
        {
            if (n == _bodies.Length)
            {
                Array.Resize(ref _bodies, n * 2);
                Array.Resize(ref _entities, n * 2);
            }
            ref readonly var c = ref World.Get<SphereCollider>(e);
            _bodies[n] = new TriggerBody(World.Get<Position>(e).Value, c.radius, c.category, c.mask);
            _entities[n] = e;
            n++;
        }
        BodyCount = n;
        _broadphase.FindPairs(_bodies.AsSpan(0, n), _indexPairs);
        _pairs.Clear();
        foreach (var p in _indexPairs)
            _pairs.Add(new EntityPair(_entities[p.A], _entities[p.B]));
    }
}
