using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Credits food to the head whose centre it reaches.</summary>
[UpdateAfter(typeof(TriggerStage))]
public sealed class SnakeFoodCollisionSystem : SystemBase
{
    private TriggerStage _triggers = null!;

    public override void OnCreate() => _triggers = scene.Schedule!.Get<TriggerStage>();

    public override void OnUpdate()
    {
        var world = World;
        foreach (var pair in _triggers.Pairs)
        {
            if (!FoodPairs.TrySplit(world, pair, out var food, out var eater))
                continue;
            if (!world.Has<SnakePointsData>(eater))
                continue;
            ref var data = ref world.Get<FoodData>(food);
            // Pairs are handled in order, so a second head reaching the same item gets nothing.
            if (data.shouldDestroy)
                continue;
            float bound = world.Get<Scale>(food).Value.X / 12f + world.Get<Scale>(eater).Value.X * 0.5f;
            if (Vector3.Distance(world.Get<Position>(food).Value, world.Get<Position>(eater).Value) < bound)
            {
                world.Get<SnakePointsData>(eater).points += data.foodValue;
                data.shouldDestroy = true;
            }
        }
    }
}
