using System.Numerics;
using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;

namespace Coil.Game.Food;

/// <summary>Pulls detected food toward the point where its eater was.</summary>
[UpdateBefore(typeof(DestroyFoodSystem))]
public sealed class FoodAbsorbingSystem : SystemBase
{
    /// <summary>Share of the remaining distance covered per second.</summary>
    public const float PullSpeed = 5f;

    /// <summary>The pull ends this close to its target.</summary>
    public const float ArriveDistance = 0.5f;

    private TriggerStage? _triggers;

    public override void OnCreate() => _triggers = FoodResting.StageOf(scene);

    public override void OnUpdate()
    {
        var world = World;
        float step = scene.Time.deltaTime * PullSpeed;
        foreach (var e in world.Query<FoodAbsorbData, FoodData, Position>())
        {
            ref var absorb = ref world.Get<FoodAbsorbData>(e);
            if (!absorb.isAbsorbing)
                continue;
            ref var position = ref world.Get<Position>(e).Value;
            if (Vector3.Distance(position, absorb.positionToMove) > ArriveDistance)
            {
                position += (absorb.positionToMove - position) * step;
                continue;
            }
            absorb.isAbsorbing = false;
            ref var food = ref world.Get<FoodData>(e);
            food.absorbed = false;
            food.isAbsorbing = false;
            // Arrived: it stays where it is until it is pulled again or eaten.
            _triggers?.Rest(e);
        }
    }
}
