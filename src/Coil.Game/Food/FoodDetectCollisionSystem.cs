using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Marks food that comes close to a food detector, starting its pull.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class FoodDetectCollisionSystem : SystemBase
{
    private TriggerStage _triggers = null!;

    public override void OnCreate() => _triggers = scene.Schedule!.Get<TriggerStage>();

    public override void OnUpdate()
    {
        var world = World;
        foreach (var pair in _triggers.Pairs)
        {
            if (!FoodPairs.TrySplit(world, pair, out var food, out var detector))
                continue;
            if (!world.Has<FoodDetectData>(detector))
                continue;
            ref var data = ref world.Get<FoodData>(food);
            if (data.absorbed)
                continue;
            ref readonly var detect = ref world.Get<FoodDetectData>(detector);
            if (!world.Has<Scale>(detect.headTargetData))
                continue;
            float bound = world.Get<Scale>(food).Value.X * 0.5f + world.Get<Scale>(detect.headTargetData).Value.X * 0.5f;
            if (System.Numerics.Vector3.Distance(world.Get<Position>(food).Value, world.Get<Position>(detector).Value) < bound)
            {
                data.absorbed = true;
                data.positionToMove = detect.currentPos;
            }
        }
    }
}
