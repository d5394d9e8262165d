using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Game.Motion;

namespace Coil.Bench.Stages;

/// <summary>
/// A step of the bench's schedule placed just before a stage: while armed, it empties the caches, so
/// that stage starts from memory rather than from what the stages before it left. Its own time is
/// kept apart from the stage's by the schedule's per-system counters.
/// </summary>
internal abstract class EvictionPoint(CacheEviction eviction) : SystemBase
{
    public bool Armed { get; set; }

    public override void OnUpdate()
    {
        if (Armed)
        {
            eviction.Evict();
        }
    }

    /// <summary>The point for one of the engine stages (a schedule holds one system of each type).</summary>
    public static EvictionPoint Before(Type stage, CacheEviction eviction) =>
        stage == typeof(SnakePartMoveSystem) ? new EvictionPoint<SnakePartMoveSystem>(eviction)
        : stage == typeof(SnakeScaleSystem) ? new EvictionPoint<SnakeScaleSystem>(eviction)
        : stage == typeof(SnakeSinSystem) ? new EvictionPoint<SnakeSinSystem>(eviction)
        : stage == typeof(TriggerStage) ? new EvictionPoint<TriggerStage>(eviction)
        : throw new ArgumentException($"no eviction point for {stage.Name}", nameof(stage));
}

/// <summary>The eviction point before <typeparamref name="TStage"/>: a schedule holds one system of each type.</summary>
internal sealed class EvictionPoint<TStage>(CacheEviction eviction) : EvictionPoint(eviction) where TStage : SystemBase;
