using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Keeps each food detector on its head.</summary>
[UpdateAfter(typeof(SnakePieceDestroySystem))]
public sealed class FoodDetectSystem : SystemBase
{
    public override void OnUpdate()
    {
        var world = World;
        foreach (var e in world.Query<FoodDetectData, Position, Rotation>())
        {
            ref var detect = ref world.Get<FoodDetectData>(e);
            var head = detect.headTargetData;
            if (!world.Has<Position>(head) || !world.Has<Rotation>(head))
                continue;
            var position = world.Get<Position>(head).Value;
            world.Get<Position>(e).Value = position;
            world.Get<Rotation>(e).Value = world.Get<Rotation>(head).Value;
            detect.currentPos = position;
        }
    }
}
