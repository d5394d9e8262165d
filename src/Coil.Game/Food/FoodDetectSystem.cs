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
        // Every detector each frame: the stores are looked up once. The head is a handle kept in a
        // record, so it is checked to be alive before its slot is read.
        var detects = world.Column<FoodDetectData>();
        var positions = world.Column<Position>();
        var rotations = world.Column<Rotation>();
        var scales = world.Column<Scale>();
        var colliders = world.Column<SphereCollider>();
        foreach (var e in world.Query<FoodDetectData, Position, Rotation>())
        {
            ref var detect = ref detects.Get(e.Index);
            var head = detect.headTargetData;
            if (!world.Exists(head) || !positions.Has(head.Index) || !rotations.Has(head.Index))
                continue;
            var position = positions.Get(head.Index).Value;
            positions.Get(e.Index).Value = position;
            rotations.Get(e.Index).Value = rotations.Get(head.Index).Value;
            detect.currentPos = position;
            if (scales.Has(head.Index) && colliders.Has(e.Index))
                colliders.Get(e.Index).radius = MathF.Max(SnakeTemplates.DetectorRadius, 0.5f * scales.Get(head.Index).Value.X);
        }
    }
}
