using System.Numerics;
using Coil.Engine.Entities;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Food;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Combat;

/// <summary>Keeps each AI sensor on its head and turns pending decisions into steering targets.</summary>
[UpdateAfter(typeof(SnakePieceDestroySystem))]
public sealed class AIDetectSystem : SystemBase
{
    public override void OnUpdate()
    {
        foreach (var sensor in World.Query<AIData, Position>())
        {
            ref var ai = ref World.Get<AIData>(sensor);
            if (ai.isDead)
                continue;
            var head = ai.headTargetData;
            if (!World.Has<Position>(head) || !World.Has<SnakeHeadTargetData>(head))
                continue;
            var headPosition = World.Get<Position>(head).Value;
            World.Get<Position>(sensor).Value = headPosition;
            if (World.Has<Rotation>(head) && World.Has<Rotation>(sensor))
                World.Get<Rotation>(sensor).Value = World.Get<Rotation>(head).Value;
            ref var target = ref World.Get<SnakeHeadTargetData>(head);

            if (ai.isEscape || ai.isChase)
            {
                if (ai.enemyEntity.IsNull)
                    continue;
                if (World.Has<Position>(ai.enemyEntity))
                {
                    var piece = World.Get<Position>(ai.enemyEntity).Value;
                    var away = headPosition - piece;
                    var direction = ai.isEscape ? away : -away;
                    target.moveDirection = new Vector3(direction.X, 0f, direction.Z);
                    target.isAIMoveDirection = true;
                }
                else
                {
                    // The piece is gone: keep the old direction but fall back to point mode.
                    target.isAIMoveDirection = false;
                }
                target.foodTarget = Vector3.Zero;
                target.isReachedPosition = false;
                ai.enemyEntity = Entity.Null;
                ai.entityToChase = Entity.Null;
                ai.isEscape = false;
                ai.isChase = false;
            }
            else if (!ai.entityToChase.IsNull)
            {
                if (World.Has<FoodData>(ai.entityToChase) && World.Has<Position>(ai.entityToChase))
                {
                    target.foodTarget = World.Get<Position>(ai.entityToChase).Value;
                    target.isReachedPosition = false;
                    target.isAIMoveDirection = false;
                    ai.entityToChase = Entity.Null;
                    ai.enemyEntity = Entity.Null;
                }
                else
                {
                    // Eaten or wiped meanwhile: look for other food.
                    ai.isReachedFood = true;
                }
            }
            else
            {
                ai.isReachedFood = target.isReachedPosition || target.foodTarget.X == 0f || target.foodTarget.Z == 0f;
            }
        }
    }
}
