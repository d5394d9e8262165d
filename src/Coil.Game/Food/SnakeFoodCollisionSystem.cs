using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes;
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
        // Pairs are this frame's and nothing is destroyed before the contact rules have run, so a
        // slot found in a store is the paired entity's own.
        var foods = world.Column<FoodData>();
        var points = world.Column<SnakePointsData>();
        var positions = world.Column<Position>();
        var scales = world.Column<Scale>();
        // Heads query for food, so the eater is the pair's first side.
        foreach (var pair in _triggers.PairsOf(ColliderCategories.Head, ColliderCategories.Food))
        {
            int foodAt = foods.DenseIndexOf(pair.B.Index);
            int eaterAt = points.DenseIndexOf(pair.A.Index);
            if (foodAt < 0 || eaterAt < 0)
                continue;
            ref var data = ref foods.AtDense(foodAt);
            // Pairs are handled in order, so a second head reaching the same item gets nothing.
            if (data.shouldDestroy)
                continue;
            float bound = scales.Get(pair.B.Index).Value.X / 12f + scales.Get(pair.A.Index).Value.X * 0.5f;
            if (Vector3.Distance(positions.Get(pair.B.Index).Value, positions.Get(pair.A.Index).Value) < bound)
            {
                points.AtDense(eaterAt).points += data.foodValue;
                data.shouldDestroy = true;
            }
        }
    }
}
