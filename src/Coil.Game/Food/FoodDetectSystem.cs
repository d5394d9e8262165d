using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Food;

/// <summary>Keeps each food detector on its head, and its collider at least as wide as the head, so
/// that the detection bound (half the food plus half the head) is never cut short by the collider.</summary>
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
            if (world.Has<Scale>(head) && world.Has<SphereCollider>(e))
                world.Get<SphereCollider>(e).radius = MathF.Max(SnakeTemplates.DetectorRadius, 0.5f * world.Get<Scale>(head).Value.X);
        }
    }
}
