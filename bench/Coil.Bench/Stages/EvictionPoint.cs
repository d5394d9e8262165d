using Coil.Engine.Scene;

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
}

/// <summary>The eviction point before <typeparamref name="TStage"/>: a schedule holds one system of each type.</summary>
internal sealed class EvictionPoint<TStage>(CacheEviction eviction) : EvictionPoint(eviction) where TStage : SystemBase;
