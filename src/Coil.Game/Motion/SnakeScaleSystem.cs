using Coil.Engine.Physics;
using Coil.Engine.Scene;
using Coil.Engine.Transforms;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Motion;

/// <summary>Derives each snake's thickness from its points and matches the colliders to the size.</summary>
[UpdateAfter(typeof(SnakeResizeSystem))]
public sealed class SnakeScaleSystem : SystemBase
{
    /// <summary>Collider radius per unit of width (half of 1.8).</summary>
    public const float ColliderPerWidth = 0.9f;

    private SnakeSpawner? _spawner;

    public override void OnCreate() => _spawner = scene.FindComponent<SnakeSpawner>();

    public override void OnUpdate()
    {
        if (_spawner is not { } spawner)
            return;
        var world = World;
        // Every piece is touched each frame: the stores are looked up once, not per record. A group
        // member is live (destroying an entity takes it out of its group), so its slot is enough.
        var pieceScales = world.Column<PieceScaleData>();
        var colliders = world.Column<SphereCollider>();
        var scales = world.Column<Scale>();
        var snakes = spawner.snakes;
        for (int id = 0; id < snakes.Length; id++)
        {
            var snake = snakes[id];
            if (snake is null || snake.isDestroyed)
                continue;
            float s = snake.GetSnakeScale();
            foreach (var e in world.GroupMembers<SnakeGroupData>(snake.snakeId))
            {
                int pieceScale = pieceScales.DenseIndexOf(e.Index);
                int collider = colliders.DenseIndexOf(e.Index);
                int scale = scales.DenseIndexOf(e.Index);
                if (pieceScale < 0 || collider < 0 || scale < 0)
                    continue;
                pieceScales.AtDense(pieceScale).scaleData = s;
                // The scale is last frame's wave (or the spawn size), so colliders lag the picture by a frame.
                colliders.AtDense(collider).radius = ColliderPerWidth * scales.AtDense(scale).Value.X;
            }
        }
    }
}
