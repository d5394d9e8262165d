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
        var world = World;
        // Every sensor each frame: the stores are looked up once. Heads, enemies and food are handles
        // kept in records, so each is checked to be alive before its slot is read.
        var sensors = world.Column<AIData>();
        var positions = world.Column<Position>();
        var rotations = world.Column<Rotation>();
        var targets = world.Column<SnakeHeadTargetData>();
        var foods = world.Column<FoodData>();
        foreach (var sensor in world.Query<AIData, Position>())
        {
            ref var ai = ref sensors.Get(sensor.Index);
            if (ai.isDead)
                continue;
            var head = ai.headTargetData;
            if (!world.Exists(head) || !positions.Has(head.Index) || !targets.Has(head.Index))
                continue;
            var headPosition = positions.Get(head.Index).Value;
            positions.Get(sensor.Index).Value = headPosition;
            if (rotations.Has(head.Index) && rotations.Has(sensor.Index))
                rotations.Get(sensor.Index).Value = rotations.Get(head.Index).Value;
            ref var target = ref targets.Get(head.Index);

            if (ai.isEscape || ai.isChase)
            {
                if (ai.enemyEntity.IsNull)
                    continue;
                if (world.Exists(ai.enemyEntity) && positions.Has(ai.enemyEntity.Index))
                {
                    var piece = positions.Get(ai.enemyEntity.Index).Value;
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
                var chased = ai.entityToChase;
                if (world.Exists(chased) && foods.Has(chased.Index) && positions.Has(chased.Index))
                {
                    target.foodTarget = positions.Get(chased.Index).Value;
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
